#!/usr/bin/env bash
# Makes the archives a player downloads: for each runtime given (default: linux-x64 win-x64) a
# self-contained, trimmed release of the program with its content, LICENSE, THIRD-PARTY-NOTICES.txt
# and the dependencies' licence texts; Linux as a .tar.gz with a .desktop file and icons, Windows as
# a .zip. Prints each archive with its size.
#
#   bash tools/package.sh [--out DIR] [linux-x64] [win-x64]      (default DIR: dist)
set -euo pipefail
cd "$(dirname "$0")/.."
out=dist
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out=$2; shift 2 ;;
        linux-*|win-*) rids+=("$1"); shift ;;
        *) echo "package: unknown argument '$1' (give --out DIR and runtimes such as linux-x64, win-x64)" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild src/Hookline.Desktop -nologo -getProperty:Version)
packages=${NUGET_PACKAGES:-$HOME/.nuget/packages}

for rid in "${rids[@]}"; do
    name="Hookline-$version-$rid"
    stage="$out/$name"
    rm -rf "$stage"
    dotnet publish src/Hookline.Desktop -c Release -r "$rid" --self-contained -p:TrimmedRelease=true \
        -o "$stage" -nologo -v quiet >/dev/null
    cp LICENSE THIRD-PARTY-NOTICES.txt "$stage/"
    mkdir -p "$stage/licenses"
    cp src/Hookline.Desktop/Assets/Fonts/DejaVu-LICENSE.txt "$stage/licenses/"
    jitter=$(find "$packages/jitter2" -name THIRD-PARTY-NOTICES.txt 2>/dev/null | sort -V | tail -1)
    runtime=$(find "$packages/microsoft.netcore.app.runtime.$rid" -maxdepth 2 -name LICENSE.TXT 2>/dev/null | sort -V | tail -1)
    [ -n "$jitter" ] && [ -n "$runtime" ] || { echo "package: the licence files of Jitter2 or the .NET runtime pack are not in $packages" >&2; exit 1; }
    cp "$jitter" "$stage/licenses/Jitter2-THIRD-PARTY-NOTICES.txt"
    cp "$runtime" "$stage/licenses/dotnet-LICENSE.txt"
    cp "$(dirname "$runtime")/THIRD-PARTY-NOTICES.TXT" "$stage/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
    case "$rid" in
        linux-*)
            cp src/Hookline.Desktop/Assets/hookline.desktop "$stage/"
            for icon in src/Hookline.Desktop/Assets/icons/hookline-*.png; do
                size=${icon##*-}; size=${size%.png}
                mkdir -p "$stage/icons/hicolor/${size}x${size}/apps"
                cp "$icon" "$stage/icons/hicolor/${size}x${size}/apps/hookline.png"
            done
            cp tools/release/install-desktop-entry.sh "$stage/"
            chmod +x "$stage/install-desktop-entry.sh" "$stage/Hookline"
            archive="$out/$name.tar.gz"
            tar -C "$out" --owner=0 --group=0 -czf "$archive" "$name"
            ;;
        win-*)
            archive="$out/$name.zip"
            rm -f "$archive"
            (cd "$out" && zip -qr -9 "$archive" "$name")
            ;;
    esac
    folder=$(du -sm "$stage" | cut -f1)
    size=$(du -k "$archive" | cut -f1)
    echo "package: $archive ($(stat -c %s "$archive") bytes, $((size / 1024)).$(((size % 1024) * 10 / 1024)) MiB; the folder ${folder} MiB)"
done
