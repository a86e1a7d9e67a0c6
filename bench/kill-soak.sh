#!/usr/bin/env bash
# Kill -9 soak: plays autoplayed headless levels on one data folder, killing the game at random moments and starting
# it again on the same folder, until at least KILLS kills and LEVELS levels are done (defaults 100 and 20).
# After every kill it reads the stored preferences and checks: the file is whole and not moved aside, the stored
# level never goes back, the coins never go back, a level's chest is never lost (a committed level carries its chest)
# nor paid twice, and no temporary file outlives the next start. Prints the counts, last "soak: N violations".
# Needs a Release build. Usage: bash bench/kill-soak.sh [KILLS] [LEVELS] [SEED]
set -uo pipefail
cd "$(dirname "$0")/.."
kills_wanted=${1:-100}; levels_wanted=${2:-20}; seed=${3:-1}
game=(dotnet "${SOAK_GAME:-src/Game.Desktop/bin/Release/net10.0/ShutterRush.dll}")  # SOAK_GAME: another build to soak
data=$(mktemp -d); work=$(mktemp -d)
trap 'rm -rf "$data" "$work"' EXIT
RANDOM=$seed

# stored NAME: the stored value of a preference, empty when missing
stored() { awk -v k="\"$1\":" '$1 == k { want = 1; next } want && $1 == "\"v\":" { gsub(/[",]/, "", $2); print $2; exit }' "$data/prefs.json" 2>/dev/null; }
level() { local v; v=$(stored playerLevelCurrent); echo "${v:-1}"; }
coins() { local v; v=$(stored coinCount); echo "${v:-0}"; }

# The most coins a level can hold (a gem pays 5): the upper bound of what one level's pick-ups may add.
pickups=0
for f in src/Game/Content/Levels/*.json; do
  n=$(awk '/"collectibles": \[/ { on = 1 } on { c += gsub(/"position"/, "&"); g += gsub(/"gem"/, "&") } on && /^  \]/ { on = 0 } END { print c + 4 * g }' "$f")
  [ "$n" -gt "$pickups" ] && pickups=$n
done

start_level=$(level); kills=0; clean_exits=0; runs=0; violations=0
torn=0; killed_mid_write=0; level_back=0; coins_back=0; chest_lost=0; coins_over=0; leftovers=0; warnings=0
say() { echo "  kill $kills: $*"; violations=$((violations + 1)); }
# Kill moments are spread over a window that starts at one level's length here (start-up included, timed once on a
# scratch folder) and follows the pace, so the levels are played through many kills: most runs die before they
# finish a level, a few commit one or two.
scratch=$(mktemp -d -p "$work"); t0=$(date +%s%N)
"${game[@]}" --headless --autoplay --levels 1 --seed "$seed" --data-dir "$scratch" >/dev/null 2>&1
level_ms=$(( ($(date +%s%N) - t0) / 1000000 )); window=$(( level_ms * 3 / 2 ))
echo "one level with start-up takes $level_ms ms: kills fall within the first $window ms of a run, to start with"
prev_level=$start_level; prev_coins=$(coins)

while [ "$kills" -lt "$kills_wanted" ] || [ $(( $(level) - start_level )) -lt "$levels_wanted" ]; do
  runs=$((runs + 1))
  "${game[@]}" --headless --autoplay --levels 1000 --seed $((seed + runs)) --data-dir "$data" >"$work/out.txt" 2>"$work/err.txt" &
  pid=$!
  # A random moment of the window (milliseconds after the start).
  delay=$((100 + (RANDOM * 32768 + RANDOM) % window))
  sleep "$(printf '%d.%03d' $((delay / 1000)) $((delay % 1000)))"
  if kill -9 "$pid" 2>/dev/null; then kills=$((kills + 1)); else clean_exits=$((clean_exits + 1)); fi
  wait "$pid" 2>/dev/null

  # What this run printed: one line per level it finished, "level N ... | You T, ..." (T: the player's total).
  grep -E "moved to|could not be read|cannot be read|Unhandled exception" "$work/err.txt" >/dev/null && { warnings=$((warnings + 1)); say "a warning on start: $(grep -m1 -E 'moved to|could not be read|cannot be read|Unhandled' "$work/err.txt")"; }
  # Whole: it parses (jq), or at least ends with its closing brace.
  if [ -e "$data/prefs.json" ]; then
    if command -v jq >/dev/null 2>&1; then whole=$(jq -e . "$data/prefs.json" >/dev/null 2>&1 && echo y)
    else whole=$([ "$(tr -d ' \n' <"$data/prefs.json" | tail -c 1)" = "}" ] && echo y); fi
    [ -n "$whole" ] || { torn=$((torn + 1)); say "prefs.json is not whole"; }
  fi
  now_level=$(level); now_coins=$(coins)
  [ "$now_level" -lt "$prev_level" ] && { level_back=$((level_back + 1)); say "level went back from $prev_level to $now_level"; }
  [ "$now_coins" -lt "$prev_coins" ] && { coins_back=$((coins_back + 1)); say "coins went back from $prev_coins to $now_coins"; }
  # The chests of the levels this run committed (the stored level moved past them) are in the coins, each once.
  committed=$((now_level - prev_level)); chests=0; k=0
  while read -r line; do
    [ "$k" -lt "$committed" ] || break
    t=$(sed -n 's/^level [0-9]* .* | You \([0-9]*\)[,|].*/\1/p' <<<"$line"); chests=$((chests + 3 * ${t:-0})); k=$((k + 1))
  done < <(grep '^level ' "$work/out.txt")
  gained=$((now_coins - prev_coins))
  [ "$gained" -lt "$chests" ] && { chest_lost=$((chest_lost + 1)); say "coins grew by $gained, the $committed committed chests pay $chests"; }
  [ "$gained" -gt $((chests + (committed + 1) * pickups)) ] && { coins_over=$((coins_over + 1)); say "coins grew by $gained: more than $chests of chests and $(( (committed + 1) * pickups )) of pick-ups"; }
  # A kill mid-save leaves its temporary file (the stored file is whole); the next start must clear it.
  litter() { find "$data" \( -name '*.tmp' -o -name '*.part' -o -name '*.corrupt-*' \); }
  if [ -n "$(litter)" ]; then
    killed_mid_write=$((killed_mid_write + 1))
    "${game[@]}" --headless --frames 1 --data-dir "$data" >/dev/null 2>&1
    [ -n "$(litter)" ] && { leftovers=$((leftovers + 1)); say "left over after the next start: $(litter | head -3 | tr '\n' ' ')"; }
  fi
  # Keep the pace: LEVELS levels over KILLS kills. Ahead of it (a machine faster than when timed), kills come
  # sooner; behind it (other work slows the machine), later.
  done_levels=$((now_level - start_level))
  if [ $((done_levels * kills_wanted)) -gt $((kills * levels_wanted)) ]; then window=$(( window * 9 / 10 > 500 ? window * 9 / 10 : 500 ))
  else window=$(( window * 11 / 10 )); fi
  prev_level=$now_level; prev_coins=$now_coins
done

echo "kills: $kills, runs: $runs (ended by themselves: $clean_exits)"
echo "levels: from $start_level to $(level) ($(( $(level) - start_level )) completed), coins: $(coins)"
echo "torn or unreadable prefs: $torn, warnings on start: $warnings, level went back: $level_back, coins went back: $coins_back"
echo "chest lost: $chest_lost, coins beyond chests and pick-ups: $coins_over"
echo "kills that left a temporary file: $killed_mid_write, of them still there after the next start: $leftovers"
echo "soak: $violations violations"
[ "$violations" -eq 0 ]
