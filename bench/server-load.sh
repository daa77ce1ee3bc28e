#!/usr/bin/env bash
# Load test of the leaderboard server: 200 simulated players for 30 s on loopback, first on SQLite,
# then on a throwaway PostgreSQL cluster (when PostgreSQL is installed). Not part of the test run.
# The per-player limits for board reads and name changes are raised: the generator's players read
# and rename far more often than a real player, to reach the target rate with 200 of them.
# usage: bash bench/server-load.sh [PLAYERS] [SECONDS] [RATE]
set -euo pipefail
cd "$(dirname "$0")/.."
players=${1:-200}; seconds=${2:-30}; rate=${3:-500}
work=$(mktemp -d /tmp/spyglass-load.XXXXXX)
server_pid=""; pg_stop() { :; }
cleanup() { [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null; pg_stop; rm -rf "$work"; }
trap cleanup EXIT

dotnet build -c Release -v q src/Spyglass.Server >/dev/null
dotnet build -c Release -v q bench/Spyglass.ServerLoad >/dev/null
server=src/Spyglass.Server/bin/Release/net10.0/spyglass-server.dll
load=bench/Spyglass.ServerLoad/bin/Release/net10.0/Spyglass.ServerLoad.dll
limits=(--Spyglass:RateLimits:BoardReadsPerMinute=100000 --Spyglass:RateLimits:ProfileChanges=100000
        --Spyglass:RateLimits:NewAccountsPerAddressPerHour=100000 --Spyglass:RateLimits:StatisticsBurst=10)

run() { # label, --db value
  : >"$work/server.out"
  dotnet "$server" --port 0 --db "$2" "${limits[@]}" >"$work/server.out" 2>&1 &
  server_pid=$!
  local address=""
  for _ in $(seq 1 100); do
    address=$(sed -n 's/^Spyglass server listening on \(http[^ ]*\).*/\1/p' "$work/server.out")
    [ -n "$address" ] && break; sleep 0.1
  done
  [ -n "$address" ] || { cat "$work/server.out"; exit 1; }
  echo "== $1 ($address)"
  dotnet "$load" "$address" --players "$players" --seconds "$seconds" --rate "$rate" || echo "(errors above)"
  kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=""
}

run SQLite "sqlite:$work/load.db"

bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n1)
if [ -z "$bin" ]; then echo "== PostgreSQL: not installed, skipped"; exit 0; fi
as_pg=(); if [ "$(id -u)" = 0 ]; then chown postgres "$work"; as_pg=(runuser -u postgres --); fi
port=$((20000 + RANDOM % 40000))
"${as_pg[@]}" "$bin/initdb" -D "$work/pg" -U postgres -A trust -E UTF8 --locale=C.UTF-8 >/dev/null
"${as_pg[@]}" "$bin/pg_ctl" -D "$work/pg" -o "-c listen_addresses=127.0.0.1 -p $port -k $work -c max_connections=300" -w -l "$work/pg.log" start >/dev/null
pg_stop() { "${as_pg[@]}" "$bin/pg_ctl" -D "$work/pg" -m fast stop >/dev/null 2>&1 || true; }
run PostgreSQL "postgres:Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres;Maximum Pool Size=100"
