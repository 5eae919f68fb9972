#!/usr/bin/env bash
# Watches the game play itself in the window (--autoplay) under a virtual display from the menu to the
# win of the last level of the build, saving a picture of the screen every few seconds:
#   tools/autoplay-watch.sh [OUT_DIR] [SECONDS]      (default /tmp/hookline-autoplay, 10)
# The log of the run (one "Autoplay: LEVEL won on play frame N." line a level) is OUT_DIR/log.txt.
# Needs Xvfb (tools/install-window-deps.sh), xwd and ImageMagick's convert; installs them when missing.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-/tmp/hookline-autoplay}
every=${2:-10}
bash tools/install-window-deps.sh
if ! command -v xwd >/dev/null 2>&1 || ! convert -version 2>/dev/null | grep -q ImageMagick; then
    SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
    $SUDO apt-get install -y -qq x11-apps imagemagick >/dev/null
fi
last=$(grep -o 'scenes/[A-Za-z0-9_-]*\.json' content/build.json | tail -1 | sed 's#scenes/##; s#\.json##')
mkdir -p "$out"; rm -f "$out"/shot-*.png "$out"/log.txt
dotnet build src/Hookline.Desktop -nologo -v quiet >/dev/null
display=:$((90 + RANDOM % 9))
Xvfb "$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$game" "$xvfb" 2>/dev/null || true' EXIT
sleep 2
DISPLAY=$display dotnet run --no-build --project src/Hookline.Desktop -- --autoplay --verbose --data-dir "$out/data" > "$out/log.txt" 2>&1 &
game=$!
i=0
while kill -0 "$game" 2>/dev/null; do
    sleep "$every"; i=$((i + 1))
    DISPLAY=$display xwd -root -silent | convert xwd:- "$out/shot-$(printf %03d $i).png"
    if grep -q "Autoplay: $last won" "$out/log.txt"; then
        break
    fi
done
grep "Autoplay:" "$out/log.txt" || true
grep -q "Autoplay: $last won" "$out/log.txt" || { echo "autoplay watch: the run ended before $last was won" >&2; exit 1; }
echo "autoplay watch: every level played to the win of $last; $i pictures in $out"
