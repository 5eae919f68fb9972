#!/usr/bin/env bash
# Fuzzes the readers of files that come from outside the program -- scenes and templates, the
# preferences file, the saved-data files -- with AFL++ driving SharpFuzz-instrumented builds of the
# engine and the game (tools/Hookline.Fuzz). Seeds: tools/Hookline.Fuzz/corpus/<target>/ (our real
# files). Every input that makes a reader throw or hang, and every small one that reached new code, is
# copied to tools/Hookline.Fuzz/found/<target>/, which the test suite replays with the corpus
# (FuzzRegressionTests); the run's figures are printed at the end, for docs/RELIABILITY.md.
#
#   tools/fuzz.sh [EXECUTIONS] [TARGET...]     default: 100000 executions of each of content prefs save
#                                              script solution image sound
#   FUZZ_PARALLEL=1 tools/fuzz.sh ...           the targets side by side, one core each, instead of in turn
#
# Needs afl-fuzz (Debian package afl++; installed here when run as root) and the .NET SDK.
set -euo pipefail
cd "$(dirname "$0")/.."

execs=${1:-100000}
shift || true
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(content prefs save script solution image sound)

if ! command -v afl-fuzz >/dev/null; then
    if [ "$(id -u)" = 0 ]; then
        apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null
    else
        echo "fuzz: afl-fuzz not found; install the Debian package afl++" >&2
        exit 1
    fi
fi

bin=tools/Hookline.Fuzz/bin/instrumented
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet tool restore >/dev/null
rm -rf "$bin"
dotnet publish tools/Hookline.Fuzz -c Release -o "$bin" -nologo -v quiet >/dev/null
for dll in Hookline.Engine.dll Hookline.Game.dll Hookline.Replay.dll Hookline.dll; do
    dotnet sharpfuzz "$bin/$dll" >/dev/null
done

# Per input: at most 5 s (-t) and a managed heap of at most 512 MiB (the GC's hard limit; afl's own -m
# cannot bound a .NET process, which reserves far more address space than it uses).
export AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
export DOTNET_GCHeapHardLimit=0x20000000

fuzz_one() {
    local t=$1
    afl-fuzz -i "tools/Hookline.Fuzz/corpus/$t" -o "$work/$t" -t 5000 -m none -E "$execs" \
        -- dotnet "$bin/Hookline.Fuzz.dll" fuzz "$t" >"$work/$t.log" 2>&1 \
        || { echo "fuzz: afl-fuzz failed on $t:" >&2; tail -20 "$work/$t.log" >&2; return 1; }
    local found="tools/Hookline.Fuzz/found/$t" f kind
    for kind in crashes hangs; do
        for f in "$work/$t/default/$kind"/id:*; do
            [ -e "$f" ] || continue
            mkdir -p "$found"
            cp "$f" "$found/$kind-$(sha1sum "$f" | cut -c1-12)"
        done
    done
    # The inputs the run found new paths with (not the seeds), small ones only: the test suite replays them.
    for f in "$work/$t/default/queue"/id:*; do
        case "$f" in *orig:*) continue ;; esac
        [ "$(stat -c %s "$f")" -le 16384 ] || continue
        mkdir -p "$found"
        cp "$f" "$found/queue-$(sha1sum "$f" | cut -c1-12)"
    done
}

report() {
    local t=$1 stats="$work/$1/default/fuzzer_stats"
    value() { sed -nE "s/^$1 *: *([0-9.]+).*/\1/p" "$stats"; }
    printf '%-8s %10s %8s %8s %8s %8s %8s\n' "$t" "$(value execs_done)" "$(value execs_per_sec)" "$(value run_time)" \
        "$(value corpus_count)" "$(value saved_crashes)" "$(value saved_hangs)"
}

if [ "${FUZZ_PARALLEL:-0}" = 1 ]; then
    pids=()
    for t in "${targets[@]}"; do
        fuzz_one "$t" &
        pids+=($!)
    done
    failed=0
    for p in "${pids[@]}"; do wait "$p" || failed=1; done
    [ $failed = 0 ] || exit 1
else
    for t in "${targets[@]}"; do fuzz_one "$t" || exit 1; done
fi
printf '%-8s %10s %8s %8s %8s %8s %8s\n' target executions "exec/s" seconds corpus crashes hangs
for t in "${targets[@]}"; do report "$t"; done
