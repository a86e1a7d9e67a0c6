#!/usr/bin/env bash
# Smoke test with a real window: render 90 frames of the game (past the loading screen) under a virtual X server and require a PNG.
set -uo pipefail
cd "$(dirname "$0")/.."
dll=src/Game.Desktop/bin/Release/net10.0/ShutterRush.dll
[ -f "$dll" ] || { echo "screenshot: $dll is not built"; exit 1; }
command -v xvfb-run >/dev/null 2>&1 || { echo "screenshot: xvfb-run is missing"; exit 1; }
mkdir -p out
rm -f out/smoke.png
data=$(mktemp -d)
timeout 180 xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet "$dll" --screenshot out/smoke.png --frames 90 --data-dir "$data"
rc=$?
rm -rf "$data"
if [ ! -s out/smoke.png ]; then
  echo "screenshot: no PNG was written (exit code $rc)"
  exit 1
fi
echo "screenshot: out/smoke.png ($(stat -c %s out/smoke.png) bytes)"
