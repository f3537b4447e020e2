#!/usr/bin/env bash
# Installs the system packages that running the program ("run") or the tests ("test", the default) need.
# Works as root and as a user with sudo: sudo is used only when not root. Installs only what is missing.
set -euo pipefail

case "${1:-test}" in
  run) packages=(fonts-ipafont-gothic fontconfig) ;;
  test) packages=(xvfb xauth fonts-ipafont-gothic fontconfig xdotool x11-apps chromium) ;;
  *) echo "usage: bash scripts/setup.sh [run|test]" >&2; exit 2 ;;
esac

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
if [ "${#missing[@]}" -eq 0 ]; then
  echo "setup: every package is installed (${packages[*]})"
  exit 0
fi

as_root=(env DEBIAN_FRONTEND=noninteractive)
if [ "$(id -u)" -ne 0 ]; then
  if ! command -v sudo >/dev/null 2>&1; then
    echo "setup: ${missing[*]} missing; run this as root or install sudo" >&2
    exit 1
  fi
  as_root=(sudo "${as_root[@]}")
fi
# Fresh machines and containers start without package lists.
"${as_root[@]}" apt-get update
"${as_root[@]}" apt-get install -y --no-install-recommends "${missing[@]}"
