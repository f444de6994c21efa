#!/usr/bin/env bash
# Builds the game or the server the way ./run.sh starts them, only when a source file changed, came or went
# since the last build (a build with nothing to do still costs seconds), and prints the program's dll.
# Usage: scripts/build-if-changed.sh game|server
# The game is compiled ahead of time (ReadyToRun: its first frame comes sooner, bench/README.md) into
# artifacts/run/, apart from the bin/ and obj/ the tests use; without the compiler pack (offline, or a
# platform that has none) it is built plainly there.
set -euo pipefail
cd "$(dirname "$0")/.."

case "${1:-}" in
  game) project=src/Game.Desktop out=artifacts/run/game dll=Game.Desktop.dll ;;
  server) project=src/Game.Server out=src/Game.Server/bin/Release/net10.0 dll=Game.Server.dll ;;
  *) echo "usage: $0 game|server" >&2; exit 2 ;;
esac

build_game() {
  local log=artifacts/run/build.log rid args
  rid=$(dotnet --info 2>/dev/null | sed -n 's/^ *RID: *//p' | head -n 1)
  args=(publish "$project" -c Release --artifacts-path artifacts/run -o "$out" -nologo -v quiet)
  echo "building the game ..." >&2
  if [[ -n "$rid" ]] && dotnet "${args[@]}" -r "$rid" --self-contained false -p:PublishReadyToRun=true >"$log" 2>&1; then
    return 0
  fi
  # A source that does not compile: its errors, not a second attempt.
  if [[ -n "$rid" ]] && ! grep -qE 'NETSDK1094|NETSDK1095|NU110[12].*Crossgen2' "$log"; then cat "$log" >&2; return 1; fi
  echo "(built without ReadyToRun: no ahead-of-time compiler for this machine; the game starts a little slower)" >&2
  dotnet "${args[@]}" -p:PublishReadyToRun=false >"$log" 2>&1 || { cat "$log" >&2; return 1; }
}

# The stamp holds the list of source files; its time is the build's start.
list=$(find src content Directory.Build.props \( -name bin -o -name obj \) -prune -o -type f -print | sort | cksum)
if [[ ! -e "$out/.built" || "$(cat "$out/.built")" != "$list" ]] || [[ -n "$(find src content Directory.Build.props \
      \( -name bin -o -name obj \) -prune -o -type f -newer "$out/.built" -print -quit)" ]]; then
  mkdir -p "$out"
  echo "$list" >"$out/.built.new"
  if [[ $1 == game ]]; then
    build_game
  else
    dotnet build "$project" -c Release -v quiet -nologo >&2
  fi
  mv "$out/.built.new" "$out/.built"
fi
echo "$out/$dll"
