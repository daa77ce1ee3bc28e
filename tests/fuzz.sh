#!/usr/bin/env bash
# Runs the seeded mutation fuzzers (saves, preferences, level bundles, sheet.json, catalogs) for as long as wanted, in-process.
# CI runs the same tests for a few seconds each. A failing input is written to /tmp/spyglass-fuzz-*.bin
# and the message names the seed and the input's index, so the run can be replayed.
#   bash tests/fuzz.sh [SECONDS] [SEED] [MAX_INPUTS] [TARGET]     TARGET: Save, Prefs or Bundle (default all)
#   e.g. bash tests/fuzz.sh 600 7 1000000 Save
set -euo pipefail
cd "$(dirname "$0")/.."
export SPYGLASS_FUZZ_SECONDS="${1:-300}" SPYGLASS_FUZZ_SEED="${2:-20261223}"
[ -n "${3:-}" ] && export SPYGLASS_FUZZ_INPUTS="$3"
for project in tests/Spyglass.Engine.Tests tests/Spyglass.Game.Tests; do
  dotnet test "$project" -c Release --filter "FullyQualifiedName~${4:-}FuzzTests" \
    --logger "console;verbosity=detailed" 2>&1 | grep -E "fuzz:|Passed|Failed|Error Message|kept in|No test matches" || true
done
