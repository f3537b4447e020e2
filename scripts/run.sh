#!/usr/bin/env bash
# Runs the desktop program on its embedded defaults: built-in content, embedded content
# server, embedded web view. Extra arguments go to the program.
set -euo pipefail
cd "$(dirname "$0")/.."

# Without a sound card ALSA fills the console with errors: route it to a null device, as the tests do,
# unless the user has an ALSA configuration of their own.
if [ ! -s /proc/asound/cards ] || grep -q 'no soundcards' /proc/asound/cards 2>/dev/null; then
  if [ -z "${ALSA_CONFIG_PATH:-}" ] && [ ! -e "$HOME/.asoundrc" ] && [ -e /usr/share/alsa/alsa.conf ]; then
    null_conf="${XDG_CACHE_HOME:-$HOME/.cache}/zorv/alsa-null.conf"
    mkdir -p "$(dirname "$null_conf")"
    printf 'pcm.!default { type null }\nctl.!default { type null }\n' >"$null_conf"
    export ALSA_CONFIG_PATH="/usr/share/alsa/alsa.conf:$null_conf"
    echo "run: no sound card found; audio is silent"
  fi
fi
exec dotnet run --project src/Zorv.Desktop -c "${CONFIGURATION:-Debug}" -- "$@"
