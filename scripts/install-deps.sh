#!/usr/bin/env bash
# Installs the Debian/Ubuntu packages the game window and the tests need, when they are missing.
# Usage: scripts/install-deps.sh [--tests|--headless]
#   --tests adds xdotool and Xvfb: the window tests press keys and buttons through a private X server;
#   --headless is the same, for machines without a display.
set -euo pipefail

packages=(libgl1 libgl1-mesa-dri libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2 fontconfig fonts-ipafont-gothic)
case "${1:-}" in
  --tests|--headless) packages+=(xdotool xvfb xauth) ;;
esac

if ! command -v dpkg >/dev/null 2>&1 || ! command -v apt-get >/dev/null 2>&1; then
  echo "not a Debian/Ubuntu system: install OpenGL, X11 and a Japanese font yourself (see README)" >&2
  exit 0
fi

# One query for all of them (one dpkg call per package made every ./run.sh a tenth of a second slower).
# (It fails when any of them is unknown; the ones it knows are still listed.)
installed=" $({ dpkg-query -W -f='${db:Status-Abbrev} ${Package}\n' "${packages[@]}" libasound2t64 2>/dev/null || true; } |
  awk '$1 == "ii" { printf "%s ", $2 }') "
missing=()
for p in "${packages[@]}"; do
  # libasound2 became libasound2t64 on newer releases; either will do.
  if [ "$p" = libasound2 ] && [[ "$installed" == *" libasound2t64 "* ]]; then continue; fi
  [[ "$installed" == *" $p "* ]] || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

sudo=""
if [ "$(id -u)" -ne 0 ]; then sudo="sudo"; fi
echo "installing: ${missing[*]}" >&2
$sudo apt-get update -qq
if ! $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null; then
  # Newer releases renamed the sound library.
  fixed=("${missing[@]/libasound2/libasound2t64}")
  $sudo env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${fixed[@]}" >/dev/null
fi
