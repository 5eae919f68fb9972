#!/usr/bin/env bash
# Checks that the asset tool reproduces the generated content byte for byte: it writes every sound,
# sprite, picture and model into a scratch folder, and each file must equal the one in content/.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
dotnet run --project tools/Hookline.AssetGen -- "$out" > "$out/list.txt"
bad=0
while IFS= read -r f; do
    rel=${f#"$out"/}
    if ! cmp -s "$f" "content/$rel"; then
        echo "assets check: content/$rel differs from what the asset tool writes (run: dotnet run --project tools/Hookline.AssetGen)" >&2
        bad=1
    fi
done < <(find "$out" -type f ! -name list.txt)
[ "$bad" -eq 0 ] && echo "assets check: $(find "$out" -type f ! -name list.txt | wc -l) generated files reproduced byte for byte"
exit $bad
