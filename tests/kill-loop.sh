#!/usr/bin/env bash
# Kills a process that saves in a loop, thousands of times, at random moments, and checks after each
# kill that Player.dat holds one whole record, the last one saved (the same test CI runs with 30 kills).
#   bash tests/kill-loop.sh [KILLS] [SECONDS]      (defaults: 3000 kills, at most 1800 s)
set -euo pipefail
cd "$(dirname "$0")/.."
export SPYGLASS_KILLS="${1:-3000}" SPYGLASS_KILL_SECONDS="${2:-1800}"
dotnet test tests/Spyglass.Game.ProcessTests -c Release --filter "FullyQualifiedName~SaveTortureTests" \
  --logger "console;verbosity=detailed" 2>&1 | grep -E "kills in|Passed|Failed|error" || true
