#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster in a temporary folder (unix socket only, a free port number) and
# prints the connection string; `scripts/pg-throwaway.sh stop DIR` stops it and removes the folder.
# Runs the server as the "postgres" user when started as root (PostgreSQL refuses to run as root).
set -euo pipefail
bindir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
[ -x "$bindir/initdb" ] || { echo "PostgreSQL is not installed (apt-get install postgresql)" >&2; exit 1; }
as() { if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi; }

if [ "${1:-}" = stop ]; then
  dir=$2
  as "$bindir/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$dir"
  exit 0
fi

dir=$(mktemp -d /tmp/game-pg.XXXXXX)
chmod 755 "$dir"
[ "$(id -u)" = 0 ] && chown postgres "$dir"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
as "$bindir/initdb" -D "$dir/data" -U postgres -A trust -E UTF8 --no-locale >"$dir/initdb.log" 2>&1
as "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w \
  -o "-k $dir -p $port -c listen_addresses= -c max_connections=300 -c fsync=on" start >/dev/null
echo "DIR=$dir"
echo "GAME_TEST_POSTGRES=Host=$dir;Port=$port;Username=postgres;Database=postgres"
