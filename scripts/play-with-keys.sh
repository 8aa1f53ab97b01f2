#!/usr/bin/env bash
# Plays the game with scripted key presses under Xvfb, as a player would: starts a run, jumps,
# slides and turns, holding each key for a few frames. Writes numbered screenshots and a report.
# Usage: scripts/play-with-keys.sh [OUT_DIR]   (needs xvfb-run and xdotool)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-out/keys}
mkdir -p "$out"
dotnet build src/KestanRun.Desktop -v q -nologo >/dev/null
dll=src/KestanRun.Desktop/bin/Debug/net10.0/KestanRun.Desktop.dll
data=$(mktemp -d)

xvfb-run -a -s "-screen 0 1280x720x24 -noreset" bash -c '
  set -u
  dotnet "$1" --frames 1500 --seed 5 --screenshot "$2/keys.png" --screenshot-every 100 --report "$2/keys.json" --data-dir "$3" 2>"$2/game.log" &
  game=$!
  xdotool search --sync --name "Kestan Run" >/dev/null
  # A press that lasts a single frame can be missed by a key-down test; hold a little.
  press() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; }
  sleep 1
  press Return            # play
  sleep 3
  press Up; sleep 1.2     # jump
  press Down; sleep 1.2   # slide
  press Up; sleep 1.2
  # Turns happen only at corners: keep both sides asked for while the track starts to bend.
  for i in $(seq 1 24); do press Left; sleep 0.2; press Right; sleep 0.3; done
  wait $game
' _ "$dll" "$out" "$data"

python3 - "$out/keys.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
print("runs", r["runs"], "jumps", r["jumps"], "slides", r["slides"], "turns", r["turns"], "stumbles", r["stumbles"], "deaths", r["deaths"], r["deathType"])
ok = r["runs"] >= 1 and r["jumps"] >= 1 and r["slides"] >= 1
sys.exit(0 if ok else 1)
PY
