#!/usr/bin/env bash
# Opens the game's window under a virtual display, lets the start scene run 90 frames, saves a
# screenshot and checks it: the program exits 0, and the PNG has the window's size and is not one
# flat colour. Needs xvfb-run (tools/install-window-deps.sh) and python3.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
png="$out/smoke.png"

if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "window smoke: xvfb-run is missing (run tools/install-window-deps.sh)" >&2
    exit 1
fi

dotnet build src/Hookline.Desktop -nologo -v quiet >/dev/null
xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run --project src/Hookline.Desktop --no-build -- \
    --window 1280x720 --frames 90 --screenshot "$png" --data-dir "$out/data" 2> "$out/stderr" \
    || { echo "window smoke: the program failed" >&2; grep -v '^ALSA' "$out/stderr" >&2 || true; exit 1; }

python3 - "$png" 1280 720 <<'PY'
import struct, sys, zlib
path, want_w, want_h = sys.argv[1], int(sys.argv[2]), int(sys.argv[3])
data = open(path, "rb").read()
if data[:8] != b"\x89PNG\r\n\x1a\n":
    sys.exit(f"window smoke: {path} is not a PNG")
pos, idat, w = 8, b"", 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        w, h, depth, colour = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
if (w, h) != (want_w, want_h):
    sys.exit(f"window smoke: screenshot is {w}x{h}, expected {want_w}x{want_h}")
channels = {2: 3, 6: 4}.get(colour)
if depth != 8 or channels is None:
    sys.exit(f"window smoke: unexpected PNG format (depth {depth}, colour type {colour})")
raw = zlib.decompress(idat)
stride = w * channels
colours, prev = set(), bytearray(stride)
for y in range(h):
    f = raw[y * (stride + 1)]
    line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - channels] if i >= channels else 0
        b, c = prev[i], (prev[i - channels] if i >= channels else 0)
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    prev = line
    if y % 8 == 0:
        for x in range(0, w, 8):
            colours.add(bytes(line[x * channels:x * channels + 3]))
if len(colours) < 16:
    sys.exit(f"window smoke: screenshot looks blank ({len(colours)} distinct colours sampled)")
print(f"window smoke: ok, {w}x{h}, {len(colours)} distinct colours sampled")
PY
