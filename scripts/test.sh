#!/usr/bin/env bash
# Builds and runs every test project. Window tests need an X server: when none is set,
# the run goes under xvfb-run. Installs nothing; .ci/run does that.
set -euo pipefail
cd "$(dirname "$0")/.."
configuration="${CONFIGURATION:-Debug}"

# A null ALSA device lets the audio tests open a device on machines without a sound card.
sandbox_home="$(mktemp -d)"
trap 'rm -rf "$sandbox_home"' EXIT
printf 'pcm.!default { type null }\nctl.!default { type null }\n' >"$sandbox_home/.asoundrc"
export ZORV_TEST_HOME="$sandbox_home"
# Software GL spreads over every core; keep parallel window tests from starving each other.
export LP_NUM_THREADS="${LP_NUM_THREADS:-2}"

log="$sandbox_home/test.log"
cmd=(dotnet test Zorv.slnx -c "$configuration" "$@")
status=0
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x800x24 -nolisten tcp" "${cmd[@]}" 2>&1 | tee "$log" || status=$?
else
  "${cmd[@]}" 2>&1 | tee "$log" || status=$?
fi

# One closing line over all test projects.
awk '
  /Passed!|Failed!/ {
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:") { gsub(",", "", $(i+1)); failed += $(i+1) }
      if ($i == "Passed:") { gsub(",", "", $(i+1)); passed += $(i+1) }
      if ($i == "Skipped:") { gsub(",", "", $(i+1)); skipped += $(i+1) }
    }
  }
  END { printf "tests: %d passed, %d failed, %d skipped\n", passed, failed, skipped }
' "$log"
exit "$status"
