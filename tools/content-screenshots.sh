#!/usr/bin/env bash
# Takes the window screenshots of the level content: the ball level's sun picture before and while it
# shatters, the knife cutting its first fruit, and the block row under the kinematic swing. Each is one
# run of the program on the fixed 1/60 s clock from the main menu, with "nextLevel" set to the level
# and a winning swing as input (tools/screenshots/), saved as docs/screenshots/<name>.png.
# Needs xvfb-run (tools/install-window-deps.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build src/Hookline.Desktop -nologo -v quiet >/dev/null

shot() { # name level frames script
    mkdir -p "$out/$1"
    echo "{ \"int\": { \"nextLevel\": $2 } }" > "$out/$1/prefs.json"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Hookline.Desktop --no-build -- \
        --window 1280x720 --frames "$3" --screenshot "docs/screenshots/$1.png" --data-dir "$out/$1" \
        --input-script "tools/screenshots/$4" > "$out/$1.log" 2>&1 \
        || { echo "$1: the program failed" >&2; grep -v '^ALSA' "$out/$1.log" >&2; exit 1; }
    echo "docs/screenshots/$1.png"
}

shot picture-before 1 1025 win.txt
shot picture-shatter 1 1050 win.txt
shot knife-cut 2 480 knife-win.txt
shot block-row 3 400 kinematic-win.txt
