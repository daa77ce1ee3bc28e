#!/usr/bin/env bash
# Start-up, memory and idle figures of the game against a bare Raylib-cs window, in one run.
# Each measure runs the game and the bare window as interleaved pairs (RUNS, default 5) on one Xvfb
# screen with software GL, and prints min/median/max of each side and of the per-pair ratio.
#   bench/start-up.sh [LEVEL]     (LEVEL: the level --level loads, default 3)
# Both sides are built the same way, by default as players get them: `dotnet publish` for linux-x64,
# native code ahead of time (BUILD=aot), in artifacts/bench/start-up. BUILD=r2r publishes both
# self-contained with ReadyToRun instead; BUILD=dev measures the plain Release builds run through `dotnet`.
# The timed frame-1 and frame-300 runs write a PNG of their last frame on both sides.
set -euo pipefail
cd "$(dirname "$0")/.."
out=artifacts/bench/start-up
if [ "${1:-}" != --inner ]; then
  case "${BUILD:=aot}" in
    dev)
      dotnet build src/Spyglass -c Release -v q -nologo >/dev/null
      dotnet build bench/Spyglass.WindowBench -c Release -v q -nologo >/dev/null ;;
    aot)
      rm -rf "$out"
      # The player's build is native ahead of time on its own platform (build/Publish.targets).
      dotnet publish src/Spyglass -c Release -r linux-x64 -o "$out/game" -v q -nologo >/dev/null
      dotnet publish bench/Spyglass.WindowBench -c Release -r linux-x64 -p:PublishAot=true -o "$out/bare" -v q -nologo >/dev/null ;;
    r2r)
      rm -rf "$out"
      dotnet publish src/Spyglass -c Release -r linux-x64 -p:PublishAot=false -o "$out/game" -v q -nologo >/dev/null
      dotnet publish bench/Spyglass.WindowBench -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$out/bare" -v q -nologo >/dev/null ;;
    *) echo "BUILD must be aot, r2r or dev, not '$BUILD'" >&2; exit 2 ;;
  esac
  export BUILD
  if [ "$BUILD" = aot ] && [ -e "$out/game/spyglass.dll" ]; then echo "the game was not built ahead of time (no clang or zlib1g-dev?)" >&2; exit 1; fi
  exec xvfb-run -a -s "-screen 0 1080x1920x24" "$0" --inner "$@"
fi
shift
level=${1:-3}
runs=${RUNS:-5}
if [ "$BUILD" = dev ]; then
  game=(dotnet src/Spyglass/bin/Release/net10.0/spyglass.dll)
  bare=(dotnet bench/Spyglass.WindowBench/bin/Release/net10.0/Spyglass.WindowBench.dll)
else
  game=("$out/game/spyglass")
  bare=("$out/bare/Spyglass.WindowBench")
fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1

# "seconds maxKiB" of one command, its output thrown away.
timed() { /usr/bin/time -f "%e %M" -o "$tmp/time" "$@" >/dev/null 2>&1 || true; cat "$tmp/time"; }
fresh() { rm -rf "$tmp/data"; mkdir -p "$tmp/data"; }
gamerun() { fresh; timed "${game[@]}" --data-dir "$tmp/data" "$@"; }

# Cores used between seconds 4 and 9 of a paced run (what an idle screen costs), then SIGTERM.
idle() {
  "$@" >/dev/null 2>&1 &
  local pid=$! hz a b
  hz=$(getconf CLK_TCK)
  sleep 4; a=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  sleep 5; b=$(awk '{print $14 + $15}' "/proc/$pid/stat")
  kill -TERM "$pid"; wait "$pid" 2>/dev/null || true
  awk -v a="$a" -v b="$b" -v hz="$hz" 'BEGIN { printf "%.3f\n", (b - a) / hz / 5 }'
}

stats() { sort -g | awk '{ v[NR] = $1 } END { printf "min %.3f  median %.3f  max %.3f", v[1], v[int((NR + 1) / 2)], v[NR] }'; }
report() { # name, file of "game bare" lines
  local name=$1 f=$2
  printf '%-34s spyglass %s\n' "$name" "$(cut -d' ' -f1 "$f" | stats)"
  if awk '$2 > 0 { found = 1 } END { exit !found }' "$f"; then
    printf '%-34s bare     %s\n' "" "$(cut -d' ' -f2 "$f" | stats)"
    printf '%-34s ratio    %s\n' "" "$(awk '$2 > 0 { print $1 / $2 }' "$f" | stats)"
  fi
}

: >"$tmp/shown"; : >"$tmp/first"; : >"$tmp/f300"; : >"$tmp/hitch"; : >"$tmp/mem"; : >"$tmp/idle"; : >"$tmp/load"; : >"$tmp/lmem"
for i in $(seq "$runs"); do
  read -r gs _ < <(gamerun --screenshot "$tmp/a.png" --after-frames 1)
  read -r bs _ < <(timed "${bare[@]}" blank --frames 1 --screenshot "$tmp/c.png")
  echo "$gs $bs" >>"$tmp/first"
  # When frame 1 was on screen, as each side logs it: without the PNG encoding (on frame 2 here), which
  # costs the game's busy picture ~80 ms more than the bare window's black one.
  gamerun --screenshot "$tmp/a.png" --after-frames 2 >/dev/null
  gf=$(sed -n 's/.*Start: first frame shown \([0-9]*\) ms.*/\1/p' "$tmp/data/spyglass.log" | head -1)
  bf=$("${bare[@]}" blank --frames 2 --screenshot "$tmp/c.png" 2>/dev/null | sed -n 's/first frame shown \([0-9]*\) ms.*/\1/p')
  echo "${gf:-0} ${bf:-0}" >>"$tmp/shown"
  read -r gs gm < <(gamerun --screenshot "$tmp/b.png" --after-frames 300)
  # The game logs how its first frames went (DesktopHost's start timing).
  sed -n 's/.*longest of frames 2-[0-9]* was frame [0-9]* (\([0-9]*\) ms).*/\1/p' "$tmp/data/spyglass.log" | head -1 | awk '{ print $1, 0 }' >>"$tmp/hitch"
  read -r bs bm < <(timed "${bare[@]}" blank --frames 300 --screenshot "$tmp/d.png")
  echo "$gs $bs" >>"$tmp/f300"
  echo "$((gm / 1024)) $((bm / 1024))" >>"$tmp/mem"
  fresh
  gi=$(idle "${game[@]}" --data-dir "$tmp/data")
  bi=$(idle "${bare[@]}" blank --frames 100000000 --paced)
  echo "$gi $bi" >>"$tmp/idle"
  fresh
  /usr/bin/time -f "%M" -o "$tmp/time" "${game[@]}" --data-dir "$tmp/data" --level "$level" --verbose >"$tmp/level.out" 2>&1 || true
  ms=$(sed -n 's/.*Level [0-9]* loaded.*(\([0-9]*\) ms).*/\1/p' "$tmp/level.out" | head -1)
  echo "${ms:-0} 0" >>"$tmp/load"
  echo "$(($(cat "$tmp/time") / 1024)) 0" >>"$tmp/lmem"
  echo "pair $i/$runs done" >&2
done
echo "Spyglass vs a bare Raylib-cs 540x960 window ($BUILD builds), $runs interleaved pairs, software GL"
report "start -> first frame (s)" "$tmp/first"
report "first frame shown, as logged (ms)" "$tmp/shown"
report "start -> frame 300 (s)" "$tmp/f300"
report "longest of frames 2-120 (ms)" "$tmp/hitch"
report "peak memory, home menu (MiB)" "$tmp/mem"
report "idle CPU, home menu (cores)" "$tmp/idle"
report "--level $level load as logged (ms)" "$tmp/load"
report "peak memory, level $level (MiB)" "$tmp/lmem"
