#!/usr/bin/env bash
# Runs every test. Starts a virtual display (Xvfb) when there is none, for the window smoke test.
set -euo pipefail
cd "$(dirname "$0")"
command -v dotnet >/dev/null 2>&1 || { echo "the .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2; exit 1; }

xvfb_pid=""
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && [ "$(uname)" = Linux ]; then
  scripts/install-deps.sh --headless
  # Xvfb picks a free display itself and writes its number to the given descriptor once it accepts
  # clients, so two runs at once never share or race for a display.
  xvfb_dir=$(mktemp -d)
  trap '[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$xvfb_dir"' EXIT
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp -noreset 3>"$xvfb_dir/display" 2>"$xvfb_dir/log" &
  xvfb_pid=$!
  number=""
  for _ in $(seq 1 200); do
    number=$(head -n 1 "$xvfb_dir/display" 2>/dev/null || true)
    [ -n "$number" ] && [ "$(wc -l <"$xvfb_dir/display")" -ge 1 ] && break
    number=""
    kill -0 "$xvfb_pid" 2>/dev/null || break
    sleep 0.05
  done
  if [ -z "$number" ]; then
    echo "error: the virtual display (Xvfb) did not start:" >&2
    sed 's/^/  /' "$xvfb_dir/log" >&2
    exit 1
  fi
  export DISPLAY=":$number"
else
  scripts/install-deps.sh --tests
fi

dotnet test Game.slnx -c Release -nologo "$@"
