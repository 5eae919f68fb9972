#!/usr/bin/env python3
"""Reads what a player's Windows sees in a built Hookline.exe, from the file itself: the PE subsystem
(2 = GUI, 3 = console), the sizes of the icon group and the version resource's strings.

    python3 tools/pe-info.py dist/win-x64/Hookline.exe [--expect-gui] [--expect-icons 16,32,256] [--expect-version 1.0.0]

Prints one line per fact; with an --expect option, exits 1 naming what differs."""
import struct
import sys

SUBSYSTEMS = {2: "GUI (Windows)", 3: "console"}
RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def read_pe(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a PE file")
    sections_count = struct.unpack_from("<H", data, pe + 6)[0]
    optional_size = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    dirs = opt + (96 if magic == 0x10B else 112)
    res_rva, res_size = struct.unpack_from("<II", data, dirs + 8 * 2)
    sections = []
    for i in range(sections_count):
        s = opt + optional_size + 40 * i
        vsize, vaddr, rawsize, rawptr = struct.unpack_from("<IIII", data, s + 8)
        sections.append((vaddr, max(vsize, rawsize), rawptr))

    def offset(rva):
        for vaddr, size, rawptr in sections:
            if vaddr <= rva < vaddr + size:
                return rva - vaddr + rawptr
        raise ValueError(f"RVA {rva:#x} in no section")

    resources = {}
    if res_rva:
        base = offset(res_rva)

        def walk(table, path):
            named, ids = struct.unpack_from("<HH", data, base + table + 12)
            for n in range(named + ids):
                name, target = struct.unpack_from("<II", data, base + table + 16 + 8 * n)
                key = path + (name & 0x7FFFFFFF if not name & 0x80000000 else f"name@{name & 0x7FFFFFFF:#x}",)
                if target & 0x80000000:
                    walk(target & 0x7FFFFFFF, key)
                else:
                    rva, size = struct.unpack_from("<II", data, base + target)
                    resources[key] = data[offset(rva):offset(rva) + size]

        walk(0, ())
    return subsystem, resources


def icon_sizes(resources):
    sizes = []
    for key, blob in resources.items():
        if key[0] == RT_GROUP_ICON:
            count = struct.unpack_from("<H", blob, 4)[0]
            for i in range(count):
                w = blob[6 + 14 * i]
                sizes.append(w or 256)
    return sorted(sizes)


def version_strings(resources):
    strings = {}
    for key, blob in resources.items():
        if key[0] != RT_VERSION:
            continue
        text = blob.decode("utf-16-le", errors="replace")
        for name in ("CompanyName", "FileDescription", "FileVersion", "ProductName", "ProductVersion", "LegalCopyright"):
            at = text.find(name + "\0")
            if at >= 0:
                start = at + len(name) + 1
                while start < len(text) and text[start] == "\0":
                    start += 1
                strings[name] = text[start:text.find("\0", start)]
    return strings


def main(argv):
    if len(argv) < 2:
        print(__doc__, file=sys.stderr)
        return 2
    with open(argv[1], "rb") as f:
        data = f.read()
    subsystem, resources = read_pe(data)
    sizes = icon_sizes(resources)
    version = version_strings(resources)
    print(f"subsystem: {subsystem} ({SUBSYSTEMS.get(subsystem, 'other')})")
    print(f"icon sizes: {', '.join(map(str, sizes)) or 'none'}")
    for name, value in version.items():
        print(f"{name}: {value}")
    problems = []
    args = argv[2:]
    if "--expect-gui" in args and subsystem != 2:
        problems.append(f"subsystem {subsystem}, not 2 (GUI)")
    if "--expect-icons" in args:
        want = sorted(int(s) for s in args[args.index("--expect-icons") + 1].split(","))
        if sizes != want:
            problems.append(f"icon sizes {sizes}, not {want}")
    if "--expect-version" in args:
        want = args[args.index("--expect-version") + 1]
        if not version.get("ProductVersion", "").startswith(want) or version.get("ProductName") != "Hookline":
            problems.append(f"version resource {version}, not Hookline {want}")
    for p in problems:
        print(f"pe-info: {argv[1]}: {p}", file=sys.stderr)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
