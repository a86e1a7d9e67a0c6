#!/usr/bin/env bash
# Online play in separate processes, on loopback only: a headless host plays two seeded levels with the bot, two
# headless clients join it at 127.0.0.1 and play through; all three must print the same result lines. Needs a
# Release build. Bounded: every process has a time limit, and the host's port is one of ours (47400-47499 range).
set -uo pipefail
cd "$(dirname "$0")/.."
dll=src/Game.Desktop/bin/Release/net10.0/ShutterRush.dll
port=${ONLINE_PORT:-47471}
dir=$(mktemp -d)
# The clients start once the host listens (at most 60 s). A port another run holds (a second CI run, a game left
# open) moves the host to the next port of our range.
for _ in $(seq 1 10); do
  timeout 240 dotnet "$dll" --headless --host "$port" --autoplay --levels 2 --seed 3 --name Host --data-dir "$dir/host" >"$dir/host.txt" 2>"$dir/host.err" &
  host=$!
  for _ in $(seq 1 600); do grep -q "Hosting" "$dir/host.err" 2>/dev/null && break; kill -0 "$host" 2>/dev/null || break; sleep 0.1; done
  grep -q "it is in use" "$dir/host.err" 2>/dev/null || break
  wait "$host" 2>/dev/null; rm -rf "$dir/host"; port=$((port + 1))
done
pids=()
for k in 1 2; do
  timeout 240 dotnet "$dll" --headless --join "127.0.0.1:$port" --autoplay --name "Guest$k" --data-dir "$dir/c$k" >"$dir/c$k.txt" 2>"$dir/c$k.err" &
  pids+=($!)
done
rc=0
wait "$host" || { echo "online: the host failed: $(tail -n 3 "$dir/host.err")"; rc=1; }
for k in 1 2; do wait "${pids[$((k - 1))]}" || { echo "online: client $k failed: $(tail -n 3 "$dir/c$k.err")"; rc=1; }; done
[ "$(grep -c '^level ' "$dir/host.txt")" -eq 2 ] || { echo "online: the host printed $(grep -c '^level ' "$dir/host.txt") result lines, not 2"; rc=1; }
for k in 1 2; do
  cmp -s "$dir/host.txt" "$dir/c$k.txt" || { echo "online: client $k printed other lines:"; diff "$dir/host.txt" "$dir/c$k.txt"; rc=1; }
done
[ $rc -eq 0 ] && echo "online: host and two clients printed the same $(grep -c '^level ' "$dir/host.txt") result lines"
rm -rf "$dir"
exit $rc
