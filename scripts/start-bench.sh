#!/usr/bin/env bash
# Times the game's start against a bare Raylib window's, side by side: N launches of each, taking
# turns so both see the same machine load, each a fresh process with a fresh data folder. Prints the
# median time from process start to the first frame of each, the game's lead over the bare window,
# the median of each start-up phase, and the resident memory of each after FRAMES frames.
# Usage: scripts/start-bench.sh [N] [FRAMES] [BINARY]
#   N launches of each (default 10); FRAMES drawn by each before it exits (default 120);
#   BINARY: a Native AOT build (out/aot/bin/KestanRun.Desktop from scripts/publish-aot.sh);
#   default: the Release JIT build, built first.
# Needs a display: run it under xvfb-run -a -s "-screen 0 1280x720x24 -noreset".
set -euo pipefail
cd "$(dirname "$0")/.."
n=${1:-10}
frames=${2:-120}
if [ -n "${3:-}" ]; then
  run=("$(realpath "$3")")
else
  dotnet build src/KestanRun.Desktop -c Release -v q -nologo >/dev/null
  run=(dotnet "$(realpath src/KestanRun.Desktop/bin/Release/net10.0/KestanRun.Desktop.dll)")
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for i in $(seq 1 "$n"); do
  "${run[@]}" --bare-start "$frames" > "$work/bare-$i.json"
  "${run[@]}" --frames "$frames" --seed 3 --data-dir "$work/d$i" --report "$work/game-$i.json" > /dev/null 2>&1
done
python3 - "$work" "$n" <<'PY'
import json, statistics, sys
work, n = sys.argv[1], int(sys.argv[2])
bare = [json.load(open(f"{work}/bare-{i}.json")) for i in range(1, n + 1)]
game = [json.load(open(f"{work}/game-{i}.json")) for i in range(1, n + 1)]
med = lambda xs: statistics.median(xs)
bf, gf = med([b["firstFrameMs"] for b in bare]), med([g["firstFrameMs"] for g in game])
lead = med([g["firstFrameMs"] - b["firstFrameMs"] for b, g in zip(bare, game)])
print(f"first frame, ms after process start (median of {n}): bare {bf:.1f}  game {gf:.1f}  game's lead {lead:.1f}")
print(f"resident MB: bare {med([b['residentMb'] for b in bare]):.1f}  game {med([g['residentMb'] for g in game]):.1f}")
phases = {}
for g in game:
    for k, v in g["startupPhases"].items(): phases.setdefault(k, []).append(v)
print("game start-up phases, ms (median): " + "  ".join(f"{k} {med(v):.1f}" for k, v in phases.items()))
PY
