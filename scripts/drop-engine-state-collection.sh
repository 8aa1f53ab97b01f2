#!/usr/bin/env bash
# Once no test shares engine state through statics, every test class goes back to a collection of its own
# (or the one it names) and all of them may run in parallel: this removes the one serial collection, its
# ordering and the markers of the classes that ran beside it.
# usage: scripts/drop-engine-state-collection.sh
set -euo pipefail
cd "$(dirname "$0")/../tests/KestanRun.Tests"
grep -rlE --include='*.cs' '^\[(InChildProcesses|SharesNoProcessState)\]$' . | xargs -r sed -i -E '/^\[(InChildProcesses|SharesNoProcessState)\]$/d'
git rm -q -f EngineStateCollections.cs EngineStateCollectionsTests.cs
cat > AssemblyInfo.cs <<'CS'
// Each test class is a collection of its own (or the one it names), and collections run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
CS
if grep -rn --include='*.cs' 'InChildProcesses\|SharesNoProcessState\|EngineStateCollections\|EngineStateFirst' .; then
  echo "left over: the lines above still name the serial collection" >&2
  exit 1
fi
