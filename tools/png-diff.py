#!/usr/bin/env python3
"""Compares two PNG screenshots of the same size pixel by pixel (8-bit RGB or RGBA, any PNG filter).

    python3 tools/png-diff.py A.png B.png [--max-differing 0.001]

Prints how many pixels differ and by how much; exits 1 when the sizes differ or more than the given
fraction of pixels (default 0: none) differ by more than 8 levels in a channel."""
import struct
import sys
import zlib


def decode(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"png-diff: {path} is not a PNG")
    pos, idat = 8, b""
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            w, h, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    channels = {2: 3, 6: 4}.get(colour)
    if depth != 8 or channels is None or interlace:
        raise SystemExit(f"png-diff: {path}: only 8-bit RGB/RGBA without interlacing is read")
    raw = zlib.decompress(idat)
    stride = w * channels
    rows, prev = [], bytearray(stride)
    for y in range(h):
        kind = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return w, h, channels, rows


def main(argv):
    if len(argv) < 3:
        print(__doc__, file=sys.stderr)
        return 2
    limit = float(argv[argv.index("--max-differing") + 1]) if "--max-differing" in argv else 0.0
    wa, ha, ca, a = decode(argv[1])
    wb, hb, cb, b = decode(argv[2])
    if (wa, ha) != (wb, hb):
        print(f"png-diff: {argv[1]} is {wa}x{ha}, {argv[2]} is {wb}x{hb}", file=sys.stderr)
        return 1
    differing, largest = 0, 0
    for ra, rb in zip(a, b):
        if ra == rb and ca == cb:
            continue
        for x in range(wa):
            pa, pb = ra[x * ca:x * ca + 3], rb[x * cb:x * cb + 3]
            d = max(abs(pa[i] - pb[i]) for i in range(3))
            largest = max(largest, d)
            if d > 8:
                differing += 1
    fraction = differing / (wa * ha)
    print(f"png-diff: {differing} of {wa * ha} pixels differ ({fraction:.4%}); the largest channel difference is {largest}")
    return 1 if fraction > limit else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
