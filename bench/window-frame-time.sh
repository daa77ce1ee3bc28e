#!/usr/bin/env bash
# Frame time of the busy screen in a real window under Xvfb: through the engine vs a bare raylib loop.
# Each mode runs in its own process and screen, three times, alternating; prints every run and the ratio of medians.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Spyglass.WindowBench -c Release -v q -nologo >/dev/null
app=bench/Spyglass.WindowBench/bin/Release/net10.0/Spyglass.WindowBench.dll
runs=${RUNS:-3}
declare -a engine bare
for i in $(seq "$runs"); do
  for mode in engine bare; do
    line=$(xvfb-run -a -s "-screen 0 1080x1920x24" dotnet "$app" "$mode" "$@" 2>/dev/null | grep "^$mode:")
    echo "$line"
    median=$(echo "$line" | sed -n 's/.*median \([0-9.]*\) ms.*/\1/p')
    if [ "$mode" = engine ]; then engine+=("$median"); else bare+=("$median"); fi
  done
done
mid() { printf '%s\n' "$@" | sort -n | sed -n "$(( ($# + 1) / 2 ))p"; }
e=$(mid "${engine[@]}"); b=$(mid "${bare[@]}")
awk -v e="$e" -v b="$b" 'BEGIN { printf "median frame: engine %.3f ms, bare raylib %.3f ms, ratio %.2fx\n", e, b, e / b }'
