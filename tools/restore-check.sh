#!/usr/bin/env bash
# Restores the whole solution the way a fresh machine without this one's offline package folder
# would: the build files copied to a scratch folder (so this tree's obj/ is left alone), that package
# folder pointed at a path that does not exist, an empty package cache and an empty HTTP cache, so
# every package comes from NuGet itself. Fails with NuGet's own error (NU1301, NU1101 ...).
set -euo pipefail
cd "$(dirname "$0")/.."
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
git ls-files -z -- '*.csproj' '*.props' '*.targets' '*.slnx' global.json dotnet-tools.json '*.txt' \
    | xargs -0 cp --parents -t "$tmp" 2>/dev/null || true
mkdir -p "$tmp/tree" && (cd "$tmp" && find . -maxdepth 1 -mindepth 1 ! -name tree -exec mv {} tree/ \;)
export NUGET_HTTP_CACHE_PATH="$tmp/http-cache"
dotnet restore "$tmp/tree/Hookline.slnx" -nologo -v minimal --packages "$tmp/packages" \
    -p:LocalPackageFolder="$tmp/no-such-folder"
count=$(find "$tmp/packages" -mindepth 1 -maxdepth 1 -type d | wc -l)
echo "restore check: $count packages restored from NuGet alone into an empty cache (no local package folder)"
