#!/usr/bin/env bash
# The release as a player gets it. Makes both archives (tools/package.sh), reads the Windows program's
# PE header (a GUI program with the multi-size icon and the build's version), then unpacks the Linux
# archive and starts the trimmed program the way a player without the .NET SDK would: from another
# folder, below a stray content/ folder it must not take, in an empty environment (no dotnet on the
# PATH, no DOTNET_ROOT). It must print its version, pass --check, open the main menu without a word on
# standard output, and draw a level exactly as the untrimmed build (the README's publish command)
# does. Needs xvfb-run (tools/install-window-deps.sh), python3, tar and zip.
# With RELEASE_SMOKE_KEEP=DIR, the archives and the screenshots are left in DIR.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
fail() { echo "release smoke: $*" >&2; exit 1; }

bash tools/package.sh --out "$out/dist" linux-x64 win-x64 | tee "$out/sizes"
version=$(dotnet msbuild src/Hookline.Desktop -nologo -getProperty:Version)
linux="$out/dist/Hookline-$version-linux-x64.tar.gz"
windows="$out/dist/Hookline-$version-win-x64.zip"

# What each archive must carry, and the translation folders it must not.
tar tzf "$linux" > "$out/linux.list"
unzip -Z1 "$windows" > "$out/windows.list"
for f in LICENSE THIRD-PARTY-NOTICES.txt licenses/dotnet-LICENSE.txt licenses/Jitter2-THIRD-PARTY-NOTICES.txt \
         licenses/DejaVu-LICENSE.txt content/build.json hookline.desktop icons/hicolor/256x256/apps/hookline.png \
         icons/hicolor/48x48/apps/hookline.png Hookline; do
    grep -qx "Hookline-$version-linux-x64/$f" "$out/linux.list" || fail "the Linux archive has no $f"
done
for f in LICENSE THIRD-PARTY-NOTICES.txt licenses/dotnet-LICENSE.txt content/build.json Hookline.exe raylib.dll; do
    grep -qx "Hookline-$version-win-x64/$f" "$out/windows.list" || fail "the Windows archive has no $f"
done
if grep -E '\.resources\.dll$' "$out/linux.list" "$out/windows.list"; then
    fail "an archive carries translated resources (above)"
fi

# The Windows program, read from its file: subsystem, icon sizes, version resource.
mkdir -p "$out/win" && unzip -q "$windows" -d "$out/win"
python3 tools/pe-info.py "$out/win/Hookline-$version-win-x64/Hookline.exe" \
    --expect-gui --expect-icons 16,24,32,48,64,128,256 --expect-version "$version"

# The trimmed Linux program from the archive, started from below a stray content folder.
mkdir -p "$out/player" "$out/stray/content/elsewhere"
tar -C "$out/player" -xzf "$linux"
program="$out/player/Hookline-$version-linux-x64/Hookline"
echo '{ "scenes": [] }' > "$out/stray/content/build.json"
untrimmed="$out/untrimmed"
dotnet publish src/Hookline.Desktop -c Release -r linux-x64 --self-contained -o "$untrimmed" -nologo -v quiet >/dev/null

run() { # run NAME PROGRAM ARGS...: in an empty environment, from the stray folder, under a virtual display
    local name=$1 prog=$2; shift 2
    cat > "$out/$name.sh" <<SCRIPT
#!/bin/sh
cd "$out/stray/content/elsewhere"
exec /usr/bin/env -i PATH=/nonexistent HOME="$out/home" DISPLAY="\$DISPLAY" XAUTHORITY="\$XAUTHORITY" "$prog" "\$@"
SCRIPT
    chmod +x "$out/$name.sh"
    xvfb-run -a -s "-screen 0 1280x720x24" "$out/$name.sh" "$@" > "$out/$name.out" 2> "$out/$name.err" \
        || { grep -v '^ALSA' "$out/$name.err" >&2 || true; fail "'Hookline $*' ($name) failed"; }
}

run version "$program" --version
grep -qx "Hookline $version.*" "$out/version.out" || fail "--version printed '$(cat "$out/version.out")', not 'Hookline $version'"
run check "$program" --check --data-dir "$out/data-check"
run menu "$program" --frames 150 --screenshot "$out/menu.png" --data-dir "$out/data"
[ -s "$out/menu.png" ] || fail "no menu screenshot was written"
[ ! -s "$out/menu.out" ] || fail "a normal start printed on standard output: $(head -3 "$out/menu.out")"
grep -q "finished transitioning to <color=#f00>off" "$out/data/hookline.log" \
    || fail "the loading page never left for the main menu (the log file: $out/data/hookline.log)"

for build in trimmed untrimmed; do
    prog=$program; [ "$build" = untrimmed ] && prog="$untrimmed/Hookline"
    run "level-$build" "$prog" --autoplay Meadow --frames 300 --screenshot "$out/level-$build.png" --data-dir "$out/data-$build"
done
python3 tools/png-diff.py "$out/level-trimmed.png" "$out/level-untrimmed.png" \
    || fail "the trimmed program draws the level differently from the untrimmed one"

if [ -n "${RELEASE_SMOKE_KEEP:-}" ]; then
    mkdir -p "$RELEASE_SMOKE_KEEP"
    cp "$linux" "$windows" "$out/menu.png" "$out/level-trimmed.png" "$out/level-untrimmed.png" "$RELEASE_SMOKE_KEEP/"
fi
echo "release smoke: both archives carry the licences; the trimmed linux-x64 program from the archive prints its version, passes --check, opens the main menu quietly without the SDK and draws a level as the untrimmed build does"
