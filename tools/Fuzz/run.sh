#!/usr/bin/env bash
# Coverage-guided fuzzing of the level document, the preference file and the server frame readers.
#   tools/Fuzz/run.sh [MINUTES] [TARGET...]     (default: 1 minute for each of level prefs frame)
# Needs AFL++ (Debian package "afl++") and the SharpFuzz instrumenter (dotnet tool "SharpFuzz.CommandLine" 2.3.0);
# both are installed when missing. Crashing inputs are kept in tools/Fuzz/crashes/TARGET/; replay one with
#   dotnet run --project tools/Fuzz -- TARGET FILE      (a build without the coverage probes)
# Exits 1 when a run found a crash.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
minutes="${1:-1}"; shift || true
targets=("$@"); [ ${#targets[@]} -eq 0 ] && targets=(level prefs frame)
work="${FUZZ_WORK:-$(mktemp -d /tmp/tb-fuzz-XXXXXX)}"

if ! command -v afl-fuzz >/dev/null; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq afl++ >/dev/null || { echo "could not install afl++"; exit 2; }
fi
tools="$work/tools"
if ! [ -x "$tools/sharpfuzz" ]; then
  dotnet tool install --tool-path "$tools" SharpFuzz.CommandLine --version 2.3.0 >/dev/null || { echo "could not install sharpfuzz"; exit 2; }
fi

out="$here/out"
dotnet build "$here/Fuzz.csproj" -c Release -o "$out" 2>&1 | tail -n 3
[ "${PIPESTATUS[0]}" -eq 0 ] || { echo "build failed"; exit 2; }
# The game's assemblies carry the coverage probes; the fuzzing entry and the libraries do not.
for dll in TileBlast.dll TileBlast.Engine.dll; do "$tools/sharpfuzz" "$out/$dll" >/dev/null || { echo "instrumenting $dll failed"; exit 2; }; done

export AFL_SKIP_CPUFREQ=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_AFFINITY=1 AFL_SKIP_BIN_CHECK=1
found=0
for t in "${targets[@]}"; do
  echo "== $t: $minutes minute(s)"
  afl-fuzz -i "$here/corpus/$t" -o "$work/findings-$t" -t 5000 -m none -V $((minutes * 60)) -- dotnet "$out/TileBlast.Fuzz.dll" "$t" \
    >"$work/afl-$t.log" 2>&1
  status=$?
  stats="$work/findings-$t/default/fuzzer_stats"
  if [ -f "$stats" ]; then
    grep -E "^(execs_done|corpus_count|saved_crashes|saved_hangs) " "$stats" | tr -s ' ' | paste -sd' ' -
  else
    echo "afl-fuzz did not run (exit $status):"; tail -n 20 "$work/afl-$t.log"; found=1; continue
  fi
  mkdir -p "$here/crashes/$t"
  for c in "$work/findings-$t"/default/crashes/id:*; do
    [ -e "$c" ] || continue
    cp "$c" "$here/crashes/$t/$(basename "$c" | tr ':,' '__')"
    found=1
  done
done
echo "work folder: $work"
[ "$found" -eq 0 ] && echo "no crash found" || echo "crashes kept in $here/crashes/"
exit "$found"
