#!/usr/bin/env bash
# Installs what is missing, builds and starts the game. Extra arguments go to the game (see README).
# The versus mode needs the game server: unless one already answers on the default address (or the
# arguments name another with --server), a local one runs beside the game and stops with it.
# GAME_LOCAL_SERVER=0 leaves it out; GAME_SERVER_PORT=N puts it on another port (default 5080).
set -euo pipefail
cd "$(dirname "$0")"
command -v dotnet >/dev/null 2>&1 || { echo "the .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2; exit 1; }
scripts/install-deps.sh

# Builds only when a source file changed since the last build (scripts/build-if-changed.sh).
game=$(scripts/build-if-changed.sh game)

port="${GAME_SERVER_PORT:-5080}"
if ! [[ "$port" =~ ^[0-9]{1,5}$ ]] || (( 10#$port < 1 || 10#$port > 65535 )); then
    echo "GAME_SERVER_PORT must be a port number from 1 to 65535, not '$port'" >&2
    exit 2
fi
port=$((10#$port))
args=("$@")
named_server=0
[[ " $* " == *" --server "* || " $* " == *" --server="* ]] && named_server=1
# The game's own default is 5080; another port is named to it unless the arguments name a server.
[[ "$port" != 5080 && $named_server == 0 ]] && args+=(--server "http://127.0.0.1:$port")

server_pid=""
if [[ "${GAME_LOCAL_SERVER:-1}" != 0 && $named_server == 0 ]] && ! (exec 3<>/dev/tcp/127.0.0.1/$port) 2>/dev/null; then
    server=$(scripts/build-if-changed.sh server)
    log_dir="${XDG_DATA_HOME:-$HOME/.local/share}/KiraboshiSenkiServer"
    mkdir -p "$log_dir"
    dotnet "$server" --urls http://127.0.0.1:$port >>"$log_dir/server.log" 2>&1 &
    server_pid=$!
    trap '[[ -n "$server_pid" ]] && kill "$server_pid" 2>/dev/null || true' EXIT
    # The title logs in at once; give the server a few seconds to listen (the game can still play offline).
    for _ in $(seq 50); do (exec 3<>/dev/tcp/127.0.0.1/$port) 2>/dev/null && break; sleep 0.1; done
fi
dotnet "$game" "${args[@]}"
