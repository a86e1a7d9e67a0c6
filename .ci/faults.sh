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

echo "faults: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
