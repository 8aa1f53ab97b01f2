#!/usr/bin/env bash
# Writes what the game does for three seeds into OUT: a 2,500-piece track dump and a 36,000-frame
# autopilot report each. Two snapshots of the same behaviour compare equal with
#   diff -r OUT1 OUT2 -x 'report-*.json'
# (the raw reports also carry frame times and allocation figures, which vary between runs; the
# *.stable copies leave those out).
# usage: scripts/behaviour-snapshot.sh OUT
set -euo pipefail
out=$(realpath -m "${1:?usage: behaviour-snapshot.sh OUT}")
mkdir -p "$out"
cd "$(dirname "$0")/.."
dotnet build src/KestanRun.Desktop -v q -nologo >/dev/null
dll=$(ls src/KestanRun.Desktop/bin/Debug/net10.0/KestanRun.Desktop.dll)
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
for s in 3 7 22; do
  dotnet "$dll" --headless --dump-track 2500 --seed $s --data-dir "$tmp/d$s" > "$out/dump-$s.json" &
  dotnet "$dll" --headless --autopilot --seed $s --frames 36000 --dt 0.016667 --report "$out/report-$s.json" --data-dir "$tmp/r$s" > /dev/null &
done
wait
for s in 3 7 22; do
  python3 - "$out/report-$s.json" <<'PY'
import json, sys
path = sys.argv[1]
def stable(o):
    if isinstance(o, dict):
        return {k: stable(v) for k, v in o.items()
                if not any(t in k.lower() for t in ('ms', 'alloc', 'bytes', 'gc', 'elapsed', 'seconds', 'time', 'memory', 'fps', 'startup'))}
    if isinstance(o, list):
        return [stable(x) for x in o]
    return o
json.dump(stable(json.load(open(path))), open(path + '.stable', 'w'), indent=1, sort_keys=True)
PY
done
