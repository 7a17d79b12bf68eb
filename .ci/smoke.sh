#!/usr/bin/env bash
# Windowed smoke test: runs the showcase scene for a few seconds in a real window under a virtual
# display, saves the last frame, and checks the picture (sky, platform, the team colours).
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "smoke: installing xvfb"
  apt-get update -qq && apt-get install -y -qq xvfb >/dev/null
fi

out=$(mktemp -d)
shot="$out/shot.png"
echo "smoke: showcase scene, 180 frames, screenshot to $shot"
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run --project src/Game -c Release -- --scene Showcase --frames 180 --screenshot "$shot" --data-dir "$out/data" --stats \
  2>&1 | tee "$out/run.log" | grep -E '^STATS|error|screenshot' || true
[ -s "$shot" ] || { echo "smoke: no screenshot written"; cat "$out/run.log"; exit 1; }
python3 .ci/check_shot.py "$shot"
