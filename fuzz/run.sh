#!/usr/bin/env bash
# Coverage-guided fuzzing of the readers of outside input, outside CI:
#   fuzz/run.sh [SECONDS] [TARGET...]     (default: 600 seconds for every target, all at once)
# Needs afl++ (Debian package afl++) and the SharpFuzz instrumenter (dotnet tool SharpFuzz.CommandLine).
# Findings land in out/fuzz/findings/TARGET/default/{crashes,hangs}; keep each one fixed as a case under
# fuzz/cases/TARGET/, which the test suite replays.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-600}
shift || true
out=out/fuzz
export PATH="$PATH:$HOME/.dotnet/tools"
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 2; }
command -v sharpfuzz >/dev/null || dotnet tool install --global SharpFuzz.CommandLine >/dev/null

rm -rf "$out/bin"
dotnet publish fuzz/Corvane.Fuzz -c Release -o "$out/bin" -v q --nologo >/dev/null
for dll in Corvane.Engine Corvane.Lua Corvane.Shell; do
  sharpfuzz "$out/bin/$dll.dll" >/dev/null
done
targets=("$@")
[ ${#targets[@]} -gt 0 ] || mapfile -t targets < <(dotnet "$out/bin/Corvane.Fuzz.dll" --list)

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1
for t in "${targets[@]}"; do
  rm -rf "$out/findings/$t"
  mkdir -p "$out/findings/$t"
  afl-fuzz -i "fuzz/corpus/$t" -o "$out/findings/$t" -t 5000 -m none -V "$seconds" \
    -- dotnet "$out/bin/Corvane.Fuzz.dll" "$t" >"$out/findings/$t.log" 2>&1 &
done
wait || true

printf '%-10s %12s %8s %8s %8s\n' target executions seconds crashes hangs
for t in "${targets[@]}"; do
  stats="$out/findings/$t/default/fuzzer_stats"
  get() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats" 2>/dev/null; }
  printf '%-10s %12s %8s %8s %8s\n' "$t" "$(get execs_done)" "$(get run_time)" "$(get saved_crashes)" "$(get saved_hangs)"
done
