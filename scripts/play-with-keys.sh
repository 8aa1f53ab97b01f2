#!/usr/bin/env bash
# Plays the game under Xvfb with real key presses sent by xdotool, as a player would. The game runs
# with --cues: its autopilot says what it would do ("cue left" as a corner comes, "cue jump" before
# a barrier, "cue play" at the title) and plays nothing itself; this script presses the key for
# each cue. Writes numbered screenshots, the report, the game's log and the keys pressed to OUT_DIR,
# and fails unless the report shows the runs, jumps, slides and corners the presses asked for.
# Usage: scripts/play-with-keys.sh [OUT_DIR] [FRAMES] [SEED]   (needs xvfb-run and xdotool)
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-out/keys}
frames=${2:-3600}
seed=${3:-5}
mkdir -p "$out"
rm -f "$out/pressed.txt"
dotnet build src/KestanRun.Desktop -v q -nologo >/dev/null
dll=src/KestanRun.Desktop/bin/Debug/net10.0/KestanRun.Desktop.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

xvfb-run -a -s "-screen 0 1280x720x24 -noreset" bash -c '
  set -u
  # A press that lasts a single frame can be missed by a key-down test; hold a little.
  press() { xdotool keydown "$1"; sleep 0.08; xdotool keyup "$1"; }
  dotnet "$1" --cues --frames "$4" --seed "$5" --screenshot "$2/keys.png" --screenshot-every 200 \
      --report "$2/keys.json" --data-dir "$3" 2>"$2/game.log" |
  {
    xdotool search --sync --name "Kestan Run" >/dev/null
    while read -r word what; do
      [ "$word" = cue ] || continue
      case "$what" in
        left) key=Left ;; right) key=Right ;; jump) key=Up ;; slide) key=Down ;; play) key=Return ;; power) key=space ;; continue) key=Return ;; decline) key=Escape ;;
        *) continue ;;
      esac
      # In the background: the next cue is read while this key is held.
      press "$key" &
      echo "$what" >>"$2/pressed.txt"
    done
    wait
  }
' _ "$dll" "$out" "$data" "$frames" "$seed"

python3 - "$out/keys.json" "$out/pressed.txt" <<'PY'
import json, sys, collections
r = json.load(open(sys.argv[1]))
try:
    pressed = collections.Counter(l.strip() for l in open(sys.argv[2]) if l.strip())
except FileNotFoundError:
    pressed = collections.Counter()
corners = pressed["left"] + pressed["right"]
print("pressed", dict(pressed))
print("report: runs", r["runs"], "jumps", r["jumps"], "slides", r["slides"], "turns", r["turns"],
      "stumbles", r["stumbles"], "deaths", r["deaths"], r["deathType"], "distance", r.get("realDistance"))
faults = []
if pressed["play"] < 1 or r["runs"] < 1: faults.append("no run was started")
if pressed["jump"] < 1 or r["jumps"] < 1: faults.append("no jump was pressed and made")
if pressed["slide"] < 1 or r["slides"] < 1: faults.append("no slide was pressed and made")
# A corner key pressed as the corner comes is a corner taken; allow a few lost to a death on the way.
if corners < 1: faults.append("no corner came up")
elif r["turns"] < max(1, corners // 2): faults.append(f"{corners} corner keys pressed but {r['turns']} turns taken")
for f in faults: print("FAIL:", f)
sys.exit(1 if faults else 0)
PY
