#!/usr/bin/env bash
# Takes the window screenshots of the start scene's pages: the loading page, the main menu, a
# moment of play, the win page paying its coins and the lose page; the settings menu fanned out over
# a part-filled level-group bar, the settings panel, the shop with a skin bought and one in use, and the ball in a bought
# skin with the in-level bar part-filled. Each is one run of the program
# on the fixed 1/60 s clock, driven by an input script of clicks and touches (tools/screenshots/),
# saved as docs/screenshots/<name>.png. Needs xvfb-run (tools/install-window-deps.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build src/Hookline.Desktop -nologo -v quiet >/dev/null

shot() { # name frames [script [preferences as JSON]]; WINDOW=WxH for another window size
    local args=(--window "${WINDOW:-1280x720}" --frames "$2" --screenshot "docs/screenshots/$1.png" --data-dir "$out/$1")
    if [ $# -ge 3 ]; then args+=(--input-script "tools/screenshots/$3"); fi
    if [ $# -ge 4 ]; then mkdir -p "$out/$1"; echo "$4" > "$out/$1/prefs.json"; fi
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project src/Hookline.Desktop --no-build -- "${args[@]}" \
        > "$out/$1.log" 2>&1 || { echo "$1: the program failed" >&2; grep -v '^ALSA' "$out/$1.log" >&2; exit 1; }
    echo "docs/screenshots/$1.png"
}

shot loading-page 40
shot main-menu 130
shot mid-play 481 win.txt
shot win-page 2030 win.txt
shot lose-page 300 lose.txt
shot settings-menu 140 settings.txt '{ "int": { "ReachLevelInGroup": 3, "levelUi": 3 }, "float": { "progress": 0.5 } }'
shot settings-panel 200 settings-panel.txt
shot shop 170 shop.txt '{ "int": { "coins": 5000 } }'
shot ball-skin 506 skin.txt '{ "int": { "coins": 5000 } }'

# Reading the course: the start hint, the aim marker, the red cross over a gap and a miss (knife level),
# a crash into the window, the finish banner, a board landing.
shot start-hint 146 win.txt
shot aim-marker 156 win.txt
shot aim-miss 541 knife-miss.txt '{ "int": { "nextLevel": 2, "levelUi": 2 }, "float": {} }'
shot crash 1352 crash.txt
shot finish 1880 win.txt
shot landing 1935 win.txt

# A portrait window: the menu, play and the shop laid out for a narrow canvas.
WINDOW=480x854 shot main-menu-portrait 130
WINDOW=480x854 shot mid-play-portrait 481 win.txt
WINDOW=480x854 shot shop-portrait 170 shop.txt '{ "int": { "coins": 5000 } }'
