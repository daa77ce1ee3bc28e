#!/usr/bin/env bash
# Loads every level 1-76 the way `--level N` does: first from the built content folder, then over
# HTTP from a throwaway static server on 127.0.0.1 (each level with an empty cache, so every one is
# really downloaded). One line per level, then a total; exits non-zero if any level failed.
#
#   tests/load-all-levels.sh            headless (tests/Spyglass.LevelCheck, no window)
#   tests/load-all-levels.sh --app      the real app, under xvfb-run when there is no display
#
# CONTENT_DIR overrides the content folder (default artifacts/content/levels); LEVELS the list (e.g. "1 6 46").
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
content=${CONTENT_DIR:-$repo/artifacts/content/levels}
levels=${LEVELS:-$(seq 1 76)}
mode=${1:-headless}

if [[ ! -f "$content/catalog.json" ]]; then
  echo "no level content in $content: run 'dotnet build Spyglass.slnx' first (or set CONTENT_DIR)" >&2
  exit 2
fi

work=$(mktemp -d)
server_pid=""
cleanup() {
  [[ -n "$server_pid" ]] && kill "$server_pid" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

if [[ "$mode" == "--app" ]]; then
  dotnet build -c Release "$repo/src/Spyglass" -v q --nologo >/dev/null
  app="$repo/src/Spyglass/bin/Release/net10.0/spyglass.dll"
  wrap=()
  [[ -z "${DISPLAY:-}" ]] && wrap=(xvfb-run -a -s "-screen 0 1080x1920x24")
  run_level() { timeout 90 "${wrap[@]}" dotnet "$app" --level "$1" --content "$2" --data-dir "$3" 2>&1; }
else
  dotnet build -c Release "$repo/tests/Spyglass.LevelCheck" -v q --nologo >/dev/null
  check="$repo/tests/Spyglass.LevelCheck/bin/Release/net10.0/Spyglass.LevelCheck.dll"
  run_level() { timeout 90 dotnet "$check" --level "$1" --content "$2" --data-dir "$3" 2>&1; }
fi

port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
python3 -m http.server "$port" --bind 127.0.0.1 --directory "$content" >"$work/http.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 50); do
  (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
  sleep 0.1
done

passed=0
failed=0
for source in "$content" "http://127.0.0.1:$port/"; do
  echo "== from $source"
  for n in $levels; do
    data="$work/data-$n-$RANDOM"
    start=$(date +%s%N)
    out=$(run_level "$n" "$source" "$data" || true)
    ms=$(( ($(date +%s%N) - start) / 1000000 ))
    if line=$(grep -o "Level $n loaded: .*" <<<"$out"); then
      peak=$(grep -o 'Peak memory [0-9]* MB' <<<"$out" | grep -o '[0-9]*' || echo "?")
      printf '  ok    %-40s %5d ms  peak %4s MB\n' "$line" "$ms" "$peak"
      passed=$((passed + 1))
    else
      printf '  FAIL  level %d\n' "$n"
      sed 's/^/        /' <<<"$out" | tail -n 8
      failed=$((failed + 1))
    fi
    rm -rf "$data"
  done
done
echo "$passed loaded, $failed failed"
[[ $failed -eq 0 ]]
