#!/usr/bin/env bash
# Coverage-guided fuzzing of one decoder: scripts/fuzz.sh TARGET SECONDS [OUTPUT_FOLDER]
# Builds the fuzz program, instruments the decoders' assemblies with SharpFuzz, and runs afl-fuzz (Debian's
# afl++) on the target's checked-in corpus for the given time, at low priority. Crashes and hangs land in
# OUTPUT_FOLDER (default artifacts/fuzz/TARGET); minimize one with afl-tmin, then add it to
# fuzz/corpus/TARGET as "min-<what>" so the tests keep it. Targets: dotnet run --project fuzz/Zorv.Fuzz -- list
set -euo pipefail
cd "$(dirname "$0")/.."
if [ $# -lt 2 ]; then echo "usage: $0 TARGET SECONDS [OUTPUT_FOLDER]" >&2; exit 2; fi
target="$1" seconds="$2" output="${3:-artifacts/fuzz/$1}"
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 2; }
[ -d "fuzz/corpus/$target" ] || { echo "no corpus for target '$target'" >&2; exit 2; }
mkdir -p "$output"

# A fresh build for each run: instrumenting rewrites the assemblies in place.
build="$output/build"
rm -rf "$build"
dotnet build fuzz/Zorv.Fuzz/Zorv.Fuzz.csproj -c Release -o "$build" -m:3 -v quiet -nologo >/dev/null
dotnet tool restore >/dev/null
# Only the decoders' own code reports coverage; the runtime, the packages and the fuzz program do not.
for assembly in Platform.Assets Platform.Engine Platform.Movie Platform.Skeletal Platform.SkeletalEngine Platform.Tables Platform.WebView Zorv; do
  dotnet sharpfuzz "$build/$assembly.dll" >/dev/null
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
nice -n 10 afl-fuzz -i "fuzz/corpus/$target" -o "$output" -V "$seconds" -t 5000 -m none \
  -- dotnet "$build/Zorv.Fuzz.dll" run "$target" >"$output/afl.log" 2>&1 || { tail -40 "$output/afl.log" >&2; exit 1; }

stats="$output/default/fuzzer_stats"
printf '%s: ' "$target"
awk -F' *: *' '$1 ~ /^(execs_done|bitmap_cvg|corpus_count|saved_crashes|saved_hangs)$/ { printf "%s=%s ", $1, $2 } END { print "" }' "$stats"
