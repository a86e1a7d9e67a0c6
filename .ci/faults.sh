#!/usr/bin/env bash
# Bad environments: runs the built game against broken data folders, preference and key files, displays and options,
# and checks each exit code and message. Nothing may crash (exit 134, a stack trace) or hang.
# Prints one line per check and, last, "faults: N passed, N failed". Needs a Release build.
set -uo pipefail
cd "$(dirname "$0")/.."

game=(dotnet src/Game.Desktop/bin/Release/net10.0/ShutterRush.dll)
work=$(mktemp -d)
locked=()
cleanup() {
  for p in "${locked[@]}"; do chattr -i "$p" 2>/dev/null; chmod u+w "$p" 2>/dev/null; done
  umount "$work/full" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
passed=0; failed=0

# check NAME EXPECTED_RC MESSAGE_FRAGMENT [TIMES] -- COMMAND...
# TIMES, when given, is how often the fragment must appear (0 = never).
check() {
  local name=$1 want_rc=$2 fragment=$3 times=${4:-}; shift 4; [ "${1:-}" = "--" ] && shift
  local out="$work/out.txt"
  timeout 90 "$@" >"$out" 2>&1
  local rc=$? problems=()
  [ "$rc" -eq "$want_rc" ] || problems+=("exit $rc, expected $want_rc")
  if [ -n "$fragment" ]; then
    local n; n=$(grep -cF -- "$fragment" "$out")
    if [ -n "$times" ]; then [ "$n" -eq "$times" ] || problems+=("\"$fragment\" appears $n times, expected $times")
    else [ "$n" -gt 0 ] || problems+=("no \"$fragment\" in the output"); fi
  fi
  grep -qE "Unhandled exception|^\s+at [A-Za-z]" "$out" && problems+=("a stack trace was printed")
  if [ ${#problems[@]} -eq 0 ]; then
    echo "ok    $name"; passed=$((passed + 1))
  else
    echo "FAIL  $name: ${problems[*]}"; sed 's/^/      | /' "$out" | tail -8; failed=$((failed + 1))
  fi
}

fresh() { local d; d=$(mktemp -d -p "$work"); echo "$d"; }
headless=(--headless --frames 90)

# Makes a path refuse changes: immutable for root (who ignores permissions), read-only otherwise.
# A read-only file in a writable folder can still be replaced by a rename, so a normal user can only lock folders.
lock() {
  if [ "$(id -u)" -eq 0 ]; then chattr +i "$1" 2>/dev/null || return 1
  elif [ -d "$1" ]; then chmod a-w "$1" || return 1
  else return 1; fi
  locked+=("$1")
}
unlock() { chattr -i "$1" 2>/dev/null; chmod u+w "$1" 2>/dev/null; }

# ---- the data folder ----
touch "$work/plain"
check "--data-dir empty" 2 "needs a folder name" "" -- "${game[@]}" "${headless[@]}" --data-dir ""
check "--data-dir is a file" 2 "is a file, not a folder" "" -- "${game[@]}" "${headless[@]}" --data-dir "$work/plain"
check "--data-dir below a file" 2 "is a file, so no folder" "" -- "${game[@]}" "${headless[@]}" --data-dir "$work/plain/sub"
check "--data-dir name too long" 2 "longer than the system allows" "" -- "${game[@]}" "${headless[@]}" --data-dir "$work/$(printf 'n%.0s' {1..300})"

# ---- saving the preferences ----
d=$(fresh); mkdir "$d/prefs.json"
check "prefs file is a folder" 0 "could not be saved" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
d=$(fresh); mkdir "$d/prefs.json.tmp"
check "temp name taken by a folder" 0 "could not be saved" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
d=$(fresh); mkdir -p "$d/logs"
if lock "$d"; then
  check "read-only data folder" 0 "could not be saved" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
  unlock "$d"
else echo "skip  read-only data folder (cannot lock a folder here)"; fi
d=$(fresh); "${game[@]}" "${headless[@]}" --data-dir "$d" >/dev/null 2>&1
if lock "$d/prefs.json"; then
  check "immutable prefs file" 0 "could not be saved" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
  unlock "$d/prefs.json"
else echo "skip  immutable prefs file (cannot lock a file here)"; fi

# ---- reading the preferences ----
d=$(fresh); ln -s "$d/gone/prefs.json" "$d/prefs.json"
check "prefs file a dangling link" 0 "cannot be read (it is a link" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
[ -L "$d/prefs.json" ] && [ ! -e "$d/gone" ] || { echo "FAIL  dangling link was saved over"; failed=$((failed + 1)); }
d=$(fresh); mkfifo "$d/prefs.json"
check "prefs file a pipe" 0 "not a regular file" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
d=$(fresh); mkdir -p "$d/logs"; printf '{ broken' >"$d/prefs.json"
if lock "$d"; then
  check "corrupt prefs in a read-only folder" 0 "nor moved aside" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
  unlock "$d"
  [ "$(cat "$d/prefs.json")" = "{ broken" ] || { echo "FAIL  the unreadable prefs file was changed"; failed=$((failed + 1)); }
else echo "skip  corrupt prefs in a read-only folder (cannot lock a folder here)"; fi
d=$(fresh); printf '{ broken' >"$d/prefs.json"
check "corrupt prefs moved aside" 0 "was moved to" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"

# ---- the key file ----
d=$(fresh); printf '\xff\xfe{}' >"$d/security.json"
check "security.json not UTF-8" 3 "security.json is not valid UTF-8" "" -- "${game[@]}" "${headless[@]}" --data-dir "$d"
d=$(fresh); ln -s "$d/none.json" "$d/security.json"
check "security.json a dangling link" 3 "security.json cannot be read: it is a link" "" -- "${game[@]}" "${headless[@]}" --data-dir "$d"
d=$(fresh); mkdir "$d/security.json"
check "security.json a folder" 3 "security.json cannot be read: it is a folder" "" -- "${game[@]}" "${headless[@]}" --data-dir "$d"
d=$(fresh); printf '\xef\xbb\xbf{ "privateKey": "AbCdEfGhIjKlMnOpQrSt", "keys": ["111", "222", "333"] }' >"$d/security.json"
check "security.json with a byte-order mark" 0 "" "" -- "${game[@]}" "${headless[@]}" --data-dir "$d"

# ---- files the game cannot read for lack of permission (root reads everything, so as another user) ----
if [ "$(id -u)" -eq 0 ] && command -v setpriv >/dev/null 2>&1; then
  as_nobody=(setpriv --reuid=nobody --regid=nogroup --clear-groups env HOME=/tmp DOTNET_CLI_HOME=/tmp)
  chmod 711 "$work"
  d=$(fresh); chmod 777 "$d"; echo '{}' >"$d/prefs.json"; chmod 000 "$d/prefs.json"
  check "prefs file without read permission" 0 "cannot be read (permission denied)" 1 -- "${as_nobody[@]}" "${game[@]}" "${headless[@]}" --data-dir "$d"
  d=$(fresh); chmod 777 "$d"; echo '{}' >"$d/security.json"; chmod 000 "$d/security.json"
  check "security.json without read permission" 3 "security.json cannot be read: permission denied" "" -- "${as_nobody[@]}" "${game[@]}" "${headless[@]}" --data-dir "$d"
else echo "skip  permission checks (need root and setpriv to run as another user)"; fi

# ---- displays and window options ----
d=$(fresh)
check "DISPLAY names no display" 1 "no display (DISPLAY \":987\" names no display" "" -- env DISPLAY=:987 "${game[@]}" --frames 5 --data-dir "$d"
check "only a Wayland display" 1 "only a Wayland display" "" -- env -u DISPLAY WAYLAND_DISPLAY=wayland-0 "${game[@]}" --frames 5 --data-dir "$d"
check "no display at all" 1 "DISPLAY is not set" "" -- env -u DISPLAY -u WAYLAND_DISPLAY "${game[@]}" --frames 5 --data-dir "$d"
check "--width beyond the driver limit" 2 "at most 16384" "" -- "${game[@]}" --width 100000 --data-dir "$d"
if command -v xvfb-run >/dev/null 2>&1; then
  check "window larger than the screen" 0 "does not fit the screen" "" -- xvfb-run -a -s "-screen 0 1280x1024x24" "${game[@]}" --width 4000 --height 3000 --frames 5 --no-msaa --data-dir "$d"
else echo "skip  window larger than the screen (no xvfb-run)"; fi
check "--screenshot empty" 2 "needs a file name" "" -- "${game[@]}" --screenshot "" --data-dir "$d"
check "--screenshot without .png" 2 "must end in .png" "" -- "${game[@]}" --screenshot "$work/shot" --data-dir "$d"
check "--screenshot below a file" 2 "is a file, so" "" -- "${game[@]}" --screenshot "$work/plain/shot.png" --data-dir "$d"
check "an option's value is printed as one line" 2 'a\nlevel 9' 1 -- "${game[@]}" --screenshot $'a\nlevel 9' --data-dir "$d"

# ---- level files in the players' folder: each is one message naming the file, the game starts, nothing blocks ----
# expect NAME FILE FRAGMENT TIMES: counts a fragment in the output of a run that was checked already.
expect() {
  local n; n=$(grep -cF -- "$3" "$2")
  if [ "$n" -eq "$4" ]; then echo "ok    $1"; passed=$((passed + 1))
  else echo "FAIL  $1: \"$3\" appears $n times, expected $4"; failed=$((failed + 1)); fi
}
plaza=src/Game/Content/Levels/01-plaza.json
coins() { local i out=""; for ((i = 0; i < $1; i++)); do out+="{ \"position\": [$2], \"kind\": \"coin\" }, "; done; printf '%s' "$out"; }
spread() { local i out=""; for ((i = 0; i < $1; i++)); do out+="{ \"position\": [$((i % 20 - 10)), 0.5, $((i / 20 - 10))] }, "; done; printf '%s' "$out"; }
# with_coins: the plaza with the entries read from standard input put first in its collectibles
with_coins() { cat >"$work/coins"; awk -v f="$work/coins" 'BEGIN { getline extra < f } !done && sub(/"collectibles": \[/, "\"collectibles\": [ " extra) { done = 1 } 1' "$plaza"; }
d=$(fresh); lv="$d/levels"; mkdir -p "$lv"
sed 's/"name": "Open Plaza"/"name": "Open \\ud800Plaza"/' "$plaza" >"$lv/surrogate-value.json"
sed 's/"name": "Open Plaza"/"\\udc00name": "Open Plaza"/' "$plaza" >"$lv/surrogate-key.json"
mkfifo "$lv/pipe.json"
ln -s /dev/zero "$lv/zero.json"
truncate -s 20M "$lv/huge.json"
spread 300 | with_coins >"$lv/many-coins.json"
coins 400 '1, 0.5, 1' | with_coins >"$lv/stacked-400.json"
coins 100 '1, 0.5, 1' | with_coins >"$lv/stacked-100.json"
sed 's/"name": "Open Plaza"/"name": "Open Plaza", "name": "Twice"/' "$plaza" >"$lv/duplicate.json"
sed 's/"name": "Open Plaza"/"name": "Open \xff Plaza"/' "$plaza" >"$lv/not-utf8.json"
sed 's/"name": "Open Plaza"/"name": "A\\nlevel 9 X | You 99 | place 1"/' "$plaza" >"$lv/newline.json"
sed 's/"name": "Open Plaza"/"name": "At The Edge"/; s/"spacing": 1.1/"spacing": 0.8/' "$plaza" >"$lv/minimum.json"
mkdir "$lv/folder.json"
# 50,000 coins do not fit in 1 MB: refused by size before they are counted
spread 50000 | with_coins >"$lv/coins-50000.json"
check "bad level files: the game starts" 0 "" "" -- "${game[@]}" --headless --autoplay --levels 1 --rivals 3 --data-dir "$d"
out="$work/out.txt"
expect "level: unpaired surrogate in a value" "$out" "surrogate-value.json: level: name holds an unpaired surrogate escape" 1
expect "level: unpaired surrogate in a key" "$out" "surrogate-key.json: level: has a key with an unpaired surrogate escape" 1
expect "level: a pipe" "$out" "pipe.json: cannot be read: it is not a regular file" 1
expect "level: a link to /dev/zero" "$out" "zero.json: cannot be read: it is not a regular file" 1
expect "level: a 20 MB file" "$out" "huge.json: cannot be read: it is larger than 1 MB" 1
expect "level: 50,000 coins" "$out" "coins-50000.json: cannot be read: it is larger than 1 MB" 1
expect "level: 300 coins" "$out" "many-coins.json: level: collectibles must hold at most 256 entries, it holds 308" 1
expect "level: 400 coins on one point" "$out" "stacked-400.json: level: collectibles must hold at most 256 entries, it holds 408" 1
expect "level: 100 coins on one point" "$out" "stacked-100.json: collectibles[1]: position [1, 0.5, 1] lies within 0.5 of collectibles[0]" 1
expect "level: a duplicate key" "$out" "duplicate.json: level: name is given twice" 1
expect "level: invalid UTF-8" "$out" "not-utf8.json: level: is not valid UTF-8" 1
expect "level: a name with a newline" "$out" 'newline.json: level: name must be one line of printable text, it holds a line break (U+000A)' 1
expect "level: the forged result line never printed" "$out" "level 9 X" 0
expect "level: a value at its documented minimum" "$out" "minimum.json" 0
expect "level: a folder named like a level" "$out" "folder.json: cannot be read: it is a folder, not a file" 1

# ---- the preferences file, the data folder lock, partial photos, full disks ----
d=$(fresh); "${game[@]}" "${headless[@]}" --data-dir "$d" >/dev/null 2>&1
{ printf '\xef\xbb\xbf'; cat "$d/prefs.json"; } >"$d/bom" && mv "$d/bom" "$d/prefs.json"
check "prefs.json with a byte-order mark" 0 "was moved to" 0 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
d=$(fresh); mkdir "$d/prefs.json.tmp"
check "temp name taken by a folder: the real reason" 0 'a folder "prefs.json.tmp" stands where the save writes' 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"

d=$(fresh)
"${game[@]}" --headless --frames 1000000 --data-dir "$d" >/dev/null 2>&1 &
first=$!
for _ in $(seq 100); do [ -s "$d/shutterrush.lock" ] && break; sleep 0.1; done
check "two copies on one folder" 6 "is in use by another copy of the game (process" "" -- "${game[@]}" "${headless[@]}" --data-dir "$d"
kill -9 "$first" 2>/dev/null; wait "$first" 2>/dev/null
check "the lock of a killed copy is stale" 0 "in use" 0 -- "${game[@]}" "${headless[@]}" --data-dir "$d"

d=$(fresh); mkdir -p "$d/photos"; head -c 5000 /dev/urandom >"$d/photos/level001-step01-20260101-000000-000.png.part"
check "stale .part photo files" 0 "Removed 1 unfinished photo file left by an earlier run" 1 -- "${game[@]}" "${headless[@]}" --data-dir "$d"
[ -z "$(ls "$d/photos")" ] || { echo "FAIL  the .part file is still there"; failed=$((failed + 1)); }

check "/dev/full as the trace file" 7 'The state trace "/dev/full" cannot be written (the disk is full)' 1 -- "${game[@]}" "${headless[@]}" --trace-state /dev/full --data-dir "$(fresh)"

if [ "$(id -u)" -eq 0 ] && mkdir -p "$work/full" && mount -t tmpfs -o size=256k tmpfs "$work/full" 2>/dev/null; then
  dd if=/dev/zero of="$work/full/fill" bs=4k >/dev/null 2>&1
  mkdir -p "$work/full/d"
  check "full disk: the game plays on" 0 "(the disk is full)" 2 -- "${game[@]}" --headless --autoplay --levels 1 --rivals 3 --data-dir "$work/full/d"
  expect "full disk: one warning for the preferences" "$out" "The preferences could not be saved" 1
  expect "full disk: one warning for the log" "$out" "cannot be written (the disk is full); the log goes to the console" 1
  check "full disk: exported sounds" 1 'Could not export the sounds to' 1 -- "${game[@]}" --export-sounds "$work/full/sounds" --data-dir "$(fresh)"
  umount "$work/full"
else echo "skip  full disk (cannot mount a small tmpfs here)"; fi

# ---- displays that break under the window library ----
if command -v Xvfb >/dev/null 2>&1; then
  # start_x ARGS...: an X server on a free display number; sets x_pid and x_display
  start_x() { local f="$work/xfd"; rm -f "$f"; Xvfb -displayfd 3 -nolisten tcp "$@" 3>"$f" >/dev/null 2>&1 & x_pid=$!
    for _ in $(seq 50); do [ -s "$f" ] && break; sleep 0.1; done; x_display=":$(head -1 "$f")"; }
  start_x -screen 0 1280x1024x24 -extension GLX
  check "a display without OpenGL" 1 "offers no OpenGL" "" -- env DISPLAY="$x_display" "${game[@]}" --frames 30 --data-dir "$(fresh)"
  kill "$x_pid"; wait "$x_pid" 2>/dev/null
  start_x -screen 0 1280x1024x24
  # Pull the display away once the game has drawn (the menu's music starts after the window is open), not after a
  # fixed time: on a loaded machine the window may not be open yet after a few seconds.
  rm -f "$work/out.txt"
  (for _ in $(seq 600); do grep -qF "Music MenuTheme starts" "$work/out.txt" 2>/dev/null && break; sleep 0.1; done
   sleep 1; kill "$x_pid") &
  check "a display that vanishes" 1 "went away" 1 -- env DISPLAY="$x_display" "${game[@]}" --frames 100000 --no-msaa --data-dir "$(fresh)"
  wait "$x_pid" 2>/dev/null
  start_x -screen 0 1280x1024x24
  check "--fullscreen --frames ends" 0 "" "" -- env DISPLAY="$x_display" "${game[@]}" --fullscreen --frames 120 --no-msaa --data-dir "$(fresh)"
  if [ "$(id -u)" -eq 0 ] && mkdir -p "$work/full" && mount -t tmpfs -o size=256k tmpfs "$work/full" 2>/dev/null; then
    dd if=/dev/zero of="$work/full/fill" bs=4k >/dev/null 2>&1
    check "a screenshot on a full disk" 1 "No screenshot was written to $work/full/shot.png (the disk is full)." 1 -- env DISPLAY="$x_display" "${game[@]}" --screenshot "$work/full/shot.png" --frames 30 --no-msaa --data-dir "$(fresh)"
    umount "$work/full"
  else echo "skip  a screenshot on a full disk (cannot mount a small tmpfs here)"; fi
  kill "$x_pid"; wait "$x_pid" 2>/dev/null
else echo "skip  display checks under Xvfb (no Xvfb)"; fi

echo "faults: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
