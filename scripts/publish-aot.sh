#!/usr/bin/env bash
# Publishes the desktop head as a Native AOT binary and checks it against the JIT build on this
# machine: zero trim/AOT warnings, the same headless autopilot report apart from timing keys, and
# (where xvfb-run is present) the same window report, with the time to the first frame of each.
# Usage: scripts/publish-aot.sh [OUT_DIR] [FRAMES]   (default out/aot, 600 frames)
# Needs a C linker (clang, or gcc). Not part of the tests or CI: it takes a while.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-out/aot}
frames=${2:-600}
rid=linux-x64
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "publishing to $out/bin ..."
dotnet publish src/KestanRun.Desktop -c Release -r "$rid" -p:PublishAot=true -o "$out/bin" -nologo >"$out/publish.log" 2>&1 \
  || { tail -20 "$out/publish.log"; echo "publish failed (log: $out/publish.log)"; exit 1; }
warnings=$(grep -cE "warning (IL|AOT|CS)[0-9]+" "$out/publish.log" || true)
echo "trim/AOT warnings: $warnings"
dotnet build src/KestanRun.Desktop -c Release -v q -nologo >/dev/null
aot="$out/bin/KestanRun.Desktop"
jit="src/KestanRun.Desktop/bin/Release/net10.0/KestanRun.Desktop.dll"

# Reports hold one key a line; timing keys differ from run to run and are left out, and so do the
# window's start-up phases and long frames (objects and arrays of timings).
timing='"(frameMsP50|frameMsP99|allocatedBytesPerFrame|renderMsP50|firstFrameMs|frameMsMax|framesOver33Ms|residentMb|gcHeapMb|gcCommittedMb|longFrames)"'
strip() { sed -e '/^  "startupPhases": {$/,/^  }/d' -e '/^  "longFrames": \[$/,/^  \]/d' "$1" | grep -vE "$timing"; }

status=0
[ "$warnings" = 0 ] || status=1

mkdir -p "$work/a" "$work/j"
"$aot" --headless --frames "$frames" --seed 7 --autopilot --report "$out/headless-aot.json" --data-dir "$work/a" 2>/dev/null
dotnet "$jit" --headless --frames "$frames" --seed 7 --autopilot --report "$out/headless-jit.json" --data-dir "$work/j" 2>/dev/null
if diff <(strip "$out/headless-jit.json") <(strip "$out/headless-aot.json"); then
  echo "headless reports ($frames frames): same apart from timing"
else
  echo "headless reports differ"; status=1
fi

if command -v xvfb-run >/dev/null 2>&1; then
  xvfb="-screen 0 1280x720x24 -noreset"
  mkdir -p "$work/wa" "$work/wj"
  xvfb-run -a -s "$xvfb" "$aot" --frames 120 --dt 0.016666668 --seed 7 --autopilot --report "$out/window-aot.json" --data-dir "$work/wa" 2>/dev/null
  xvfb-run -a -s "$xvfb" dotnet "$jit" --frames 120 --dt 0.016666668 --seed 7 --autopilot --report "$out/window-jit.json" --data-dir "$work/wj" 2>/dev/null
  if diff <(strip "$out/window-jit.json") <(strip "$out/window-aot.json"); then
    echo "window reports (120 frames): same apart from timing"
  else
    echo "window reports differ"; status=1
  fi
  first() { grep -oE '"firstFrameMs": [0-9.]+' "$1" | grep -oE '[0-9.]+$'; }
  echo "first frame in a window: JIT $(first "$out/window-jit.json") ms, AOT $(first "$out/window-aot.json") ms"
else
  echo "no xvfb-run: window run skipped"
fi
exit $status
