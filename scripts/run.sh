#!/usr/bin/env bash
# Runs the desktop program on its embedded defaults: built-in content, embedded content
# server, embedded web view. Extra arguments go to the program.
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/Zorv.Desktop -c "${CONFIGURATION:-Debug}" -- "$@"
