#!/bin/sh
# Start-up of the release folder, measured by the program itself (its log's "Start-up:" lines): the first
# frame on the screen and the main menu ready, in seconds from the process's start, median of RUNS runs,
# each from a fresh data folder, under Xvfb. Usage: bench/startup.sh [FOLDER] [RUNS]
#   dotnet publish src/Hookline.Desktop -c Release -r linux-x64 --self-contained -o /tmp/perf-dist
#   bench/startup.sh /tmp/perf-dist 7
set -eu
dist=${1:-/tmp/perf-dist}
runs=${2:-7}
out=$(mktemp -d)
i=0
while [ "$i" -lt "$runs" ]; do
    data="$out/data-$i"
    mkdir -p "$data"
    setsid xvfb-run -a -s "-screen 0 1280x720x24" "$dist/Hookline" --data-dir "$data" --no-analytics >/dev/null 2>&1 &
    pid=$!
    n=0
    while ! grep -q "main menu ready" "$data/hookline.log" 2>/dev/null && [ "$n" -lt 200 ]; do
        sleep 0.1
        n=$((n + 1))
    done
    # The run's own process group (setsid): xvfb-run, its Xvfb and the game.
    kill -- "-$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    first=$(sed -n 's/.*first frame shown \([0-9.]*\) s.*/\1/p' "$data/hookline.log")
    menu=$(sed -n 's/.*main menu ready \([0-9.]*\) s.*/\1/p' "$data/hookline.log")
    echo "$first $menu" >>"$out/times"
    echo "run $i: first frame ${first:-?} s, menu ready ${menu:-?} s"
    i=$((i + 1))
done
median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
echo "median of $runs: first frame $(cut -d' ' -f1 "$out/times" | median) s, menu ready $(cut -d' ' -f2 "$out/times" | median) s"
rm -rf "$out"
