#!/usr/bin/env bash
# Installs what is missing, builds and starts the game. Extra arguments go to the game (see README).
set -euo pipefail
cd "$(dirname "$0")"
command -v dotnet >/dev/null 2>&1 || { echo "the .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2; exit 1; }
scripts/install-deps.sh
dotnet build src/Game.Desktop -c Release -v quiet -nologo
exec dotnet src/Game.Desktop/bin/Release/net10.0/Game.Desktop.dll "$@"
