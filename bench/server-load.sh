#!/usr/bin/env bash
# Load figures of the game server on loopback: SQLite, PostgreSQL, two servers on one PostgreSQL, and a run
# past the limits. Server and load tool share cores 0-7 (taskset). Each run is bounded by --seconds.
#   bench/server-load.sh [SECONDS] [CLIENTS]       prints one table per run
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-30}; clients=${2:-200}
salt=load-salt-$RANDOM
work=$(mktemp -d /tmp/kestan-load.XXXXXX)
chmod 755 "$work"  # the PostgreSQL cluster inside belongs to the postgres user
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
  [ -f "$work/pg/data/PG_VERSION" ] && scripts/pg-local.sh stop "$work/pg" || true
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build -c Release -v q -nologo src/KestanRun.Server >/dev/null
dotnet build -c Release -v q -nologo bench/KestanRun.ServerLoad >/dev/null
server=src/KestanRun.Server/bin/Release/net10.0/KestanRun.Server.dll
tool=bench/KestanRun.ServerLoad/bin/Release/net10.0/KestanRun.ServerLoad.dll
high=(--RateLimits:PerAddressPerSecond 10000000 --RateLimits:PerPlayerPerSecond 100000 --RateLimits:MaxInFlight 100000)

# start PORT ARGS...: a server on cores 0-7, waits until /health answers.
start() {
  local port=$1; shift
  taskset -c 0-7 dotnet "$server" --urls "http://127.0.0.1:$port" --HashSalt "$salt" "$@" >"$work/server-$port.log" 2>&1 &
  pids+=($!)
  for _ in $(seq 300); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && return 0; sleep 0.1; done
  echo "server on $port did not start:"; cat "$work/server-$port.log"; exit 1
}
stop_servers() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done
  for p in "${pids[@]}"; do wait "$p" 2>/dev/null || true; done
  pids=()
}
load() { taskset -c 0-7 dotnet "$tool" --salt "$salt" --clients "$clients" --seconds "$seconds" "$@"; }
pg_db() { psql "host=127.0.0.1 port=$pgport user=postgres dbname=postgres" -qc "CREATE DATABASE $1" >/dev/null; echo "Host=127.0.0.1;Port=$pgport;Username=postgres;Database=$1;Maximum Pool Size=64"; }

echo "## SQLite, one server"
start 5601 --data-dir "$work/sqlite" "${high[@]}"
load --targets http://127.0.0.1:5601
stop_servers

pgport=$((20000 + RANDOM % 20000))
scripts/pg-local.sh start "$work/pg" "$pgport" >/dev/null
echo "## PostgreSQL, one server"
start 5602 --Postgres "$(pg_db load_one)" "${high[@]}"
load --targets http://127.0.0.1:5602
stop_servers

echo "## PostgreSQL, two servers"
two=$(pg_db load_two)
start 5603 --Postgres "$two" "${high[@]}"
start 5604 --Postgres "$two" "${high[@]}"
load --targets http://127.0.0.1:5603,http://127.0.0.1:5604
stop_servers

echo "## Past the limits: 1000 clients on two servers that take 64 requests at once and 15,000 a second from one address"
over=$(pg_db load_over)
tight=(--RateLimits:PerAddressPerSecond 15000 --RateLimits:PerPlayerPerSecond 100000 --RateLimits:MaxInFlight 64)
start 5605 --Postgres "$over" "${tight[@]}"
start 5606 --Postgres "$over" "${tight[@]}"
taskset -c 0-7 dotnet "$tool" --salt "$salt" --clients 1000 --seconds "$seconds" --calm-seconds 5 --targets http://127.0.0.1:5605,http://127.0.0.1:5606
stop_servers
