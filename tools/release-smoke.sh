#!/usr/bin/env bash
# Builds the linux-x64 release folder (the README's publish command) and starts it the way a player
# without the .NET SDK would: from another folder, with nothing but the program's own folder to go on
# (an empty environment: no dotnet on the PATH, no DOTNET_ROOT). It must open its window on the main
# menu: exit 0 and write its screenshot. Needs xvfb-run (tools/install-window-deps.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet publish src/Hookline.Desktop -c Release -r linux-x64 --self-contained -o "$out/Hookline" -nologo -v quiet >/dev/null
[ -x "$out/Hookline/Hookline" ] || { echo "release smoke: no Hookline program in the published folder" >&2; exit 1; }
[ -f "$out/Hookline/content/build.json" ] || { echo "release smoke: the content is not beside the program" >&2; exit 1; }

mkdir -p "$out/elsewhere"
cat > "$out/start.sh" <<SCRIPT
#!/bin/sh
cd "$out/elsewhere"
exec /usr/bin/env -i PATH=/nonexistent HOME="$out/home" DISPLAY="\$DISPLAY" XAUTHORITY="\$XAUTHORITY" \
    "$out/Hookline/Hookline" --frames 150 --screenshot "$out/menu.png" --data-dir "$out/data"
SCRIPT
chmod +x "$out/start.sh"
xvfb-run -a -s "-screen 0 1280x720x24" "$out/start.sh" > "$out/log" 2>&1 \
    || { echo "release smoke: the published program failed" >&2; grep -v '^ALSA' "$out/log" >&2 || true; exit 1; }
[ -s "$out/menu.png" ] || { echo "release smoke: no screenshot was written" >&2; exit 1; }
grep -q "finished transitioning to <color=#f00>off" "$out/log" \
    || { echo "release smoke: the loading page never left for the main menu" >&2; exit 1; }
echo "release smoke: the published linux-x64 folder opens the main menu without the SDK"
