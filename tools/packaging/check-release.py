#!/usr/bin/env python3
"""Checks the downloadable builds in dist/ without running them: the Linux tarball's layout (menu entry, hicolor
icons, install script), the macOS Runnel.app bundle's layout (Info.plist, the executable, the assets, the .icns) and
the icon resource inside the Windows Runnel.exe; none of them may hold the level tool or the authoring program.
Exits 1 and names every fault found.

Usage: check-release.py DIST [linux-x64|osx-arm64|win-x64 ...]   (default: all three)
"""
import configparser
import os
import plistlib
import struct
import sys
import tarfile

ICON_SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
faults = []


def fault(message):
    faults.append(message)


# The tools' assemblies (and their launchers): the game is built without them.
TOOLS = ("Runnel.LevelGen", "Runnel.Authoring")


def check_no_tools(where, names):
    for name in names:
        base = name.rstrip("/").rsplit("/", 1)[-1]
        if base.startswith(TOOLS):
            fault(f"{where} holds {name}, a tool's file")


def files_under(folder):
    for parent, _, files in os.walk(folder):
        for f in files:
            yield os.path.relpath(os.path.join(parent, f), folder)


def check_linux(dist):
    archive = os.path.join(dist, "runnel-linux-x64.tar.gz")
    if not os.path.isfile(archive):
        return fault(f"no {archive}")
    with tarfile.open(archive) as tar:
        members = {m.name: m for m in tar.getmembers()}
        top = "runnel-linux-x64/"
        check_no_tools("the tarball", members)
        for need in ["Runnel", "install.sh"]:
            m = members.get(top + need)
            if m is None or not m.isfile():
                fault(f"the tarball has no {need}")
            elif not m.mode & 0o111:
                fault(f"{need} in the tarball is not executable")
        for need in ["runnel.desktop", "assets/levels/level001.txt", "assets/icons/runnel-256.png"]:
            if top + need not in members:
                fault(f"the tarball has no {need}")
        for s in ICON_SIZES:
            name = f"{top}icons/hicolor/{s}x{s}/apps/runnel.png"
            m = members.get(name)
            if m is None:
                fault(f"the tarball has no {s}x{s} icon")
                continue
            data = tar.extractfile(m).read()
            if data[:8] != b"\x89PNG\r\n\x1a\n" or struct.unpack(">II", data[16:24]) != (s, s):
                fault(f"the {s}x{s} icon is not a {s} by {s} PNG")
        m = members.get(top + "runnel.desktop")
        if m is not None:
            entry = configparser.ConfigParser(interpolation=None)
            entry.optionxform = str
            entry.read_string(tar.extractfile(m).read().decode("utf-8"))
            d = entry["Desktop Entry"] if entry.has_section("Desktop Entry") else {}
            for key, value in [("Type", "Application"), ("Name", "Runnel"), ("Icon", "runnel")]:
                if d.get(key) != value:
                    fault(f"runnel.desktop: {key} is {d.get(key)!r}, not {value!r}")
            if "Game" not in d.get("Categories", "").split(";"):
                fault("runnel.desktop is not in the Game category")
            if not d.get("Exec"):
                fault("runnel.desktop has no Exec line")


def check_macos(dist):
    contents = os.path.join(dist, "runnel-osx-arm64", "Runnel.app", "Contents")
    plist_path = os.path.join(contents, "Info.plist")
    if not os.path.isfile(plist_path):
        return fault(f"no {plist_path}")
    with open(plist_path, "rb") as f:
        plist = plistlib.load(f)
    if plist.get("CFBundlePackageType") != "APPL":
        fault("Info.plist: CFBundlePackageType is not APPL")
    for key in ["CFBundleIdentifier", "CFBundleName", "CFBundleShortVersionString", "CFBundleVersion"]:
        if not plist.get(key):
            fault(f"Info.plist has no {key}")
    exe = os.path.join(contents, "MacOS", plist.get("CFBundleExecutable", ""))
    if not os.path.isfile(exe) or not os.access(exe, os.X_OK):
        fault(f"the bundle's executable {exe} is missing or not executable")
    else:
        with open(exe, "rb") as f:
            magic, cpu = struct.unpack("<II", f.read(8))
        if magic != 0xFEEDFACF or cpu != 0x0100000C:
            fault("the bundle's executable is not a 64-bit Arm Mach-O program")
    for need in ["assets/levels/level001.txt", "assets/sprites/atlas.png", "libraylib.dylib", "Runnel.dll"]:
        if not os.path.exists(os.path.join(contents, "MacOS", need)):
            fault(f"the bundle has no Contents/MacOS/{need}")
    check_no_tools("the bundle", files_under(contents))
    icon = plist.get("CFBundleIconFile", "")
    icns = os.path.join(contents, "Resources", icon if icon.endswith(".icns") else icon + ".icns")
    if not os.path.isfile(icns):
        return fault(f"the bundle has no icon {icns}")
    with open(icns, "rb") as f:
        data = f.read()
    if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
        return fault("the .icns file's header is wrong")
    types, at = set(), 8
    while at < len(data):
        kind, length = data[at:at + 4].decode("ascii"), struct.unpack(">I", data[at + 4:at + 8])[0]
        types.add(kind)
        at += length
    for need in ["icp4", "icp5", "ic07", "ic08", "ic09", "ic10"]:
        if need not in types:
            fault(f"the .icns has no {need} image")


def pe_icon_groups(path):
    """The RT_GROUP_ICON entries of a PE file: a list of (width, height) lists, one per icon group."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:2] != b"MZ":
        raise ValueError("not a PE file")
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("no PE header")
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    optional = struct.unpack_from("<H", data, pe + 20)[0]
    opt = pe + 24
    magic = struct.unpack_from("<H", data, opt)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    rsrc_rva = struct.unpack_from("<I", data, dirs + 2 * 8)[0]
    table = opt + optional
    rsrc_raw = None
    for i in range(sections):
        s = table + 40 * i
        vsize, va, rawsize, raw = struct.unpack_from("<IIII", data, s + 8)
        if va <= rsrc_rva < va + max(vsize, rawsize):
            rsrc_raw = raw + (rsrc_rva - va)
            delta = va - raw
    if rsrc_raw is None:
        return []

    def entries(offset):
        named, ids = struct.unpack_from("<HH", data, rsrc_raw + offset + 12)
        for i in range(named + ids):
            name, target = struct.unpack_from("<II", data, rsrc_raw + offset + 16 + 8 * i)
            yield name, target

    def leaf_bytes(target):
        while target & 0x80000000:
            target = next(entries(target & 0x7FFFFFFF))[1]
        rva, size = struct.unpack_from("<II", data, rsrc_raw + target)
        start = rva - delta
        return data[start:start + size]

    groups = []
    for type_id, target in entries(0):
        if type_id != 14 or not target & 0x80000000:  # RT_GROUP_ICON
            continue
        for _, name_target in entries(target & 0x7FFFFFFF):
            group = leaf_bytes(name_target)
            count = struct.unpack_from("<H", group, 4)[0]
            sizes = []
            for i in range(count):
                w, h = group[6 + 14 * i], group[7 + 14 * i]
                sizes.append((w or 256, h or 256))
            groups.append(sizes)
    return groups


def check_windows(dist):
    exe = os.path.join(dist, "runnel-win-x64", "Runnel.exe")
    if not os.path.isfile(exe):
        return fault(f"no {exe}")
    try:
        groups = pe_icon_groups(exe)
    except (ValueError, struct.error) as e:
        return fault(f"Runnel.exe could not be read: {e}")
    if not groups:
        return fault("Runnel.exe holds no icon")
    sizes = sorted(groups[0])
    for s in [16, 32, 48, 256]:
        if (s, s) not in sizes:
            fault(f"Runnel.exe's icon has no {s}x{s} image (it has {sizes})")
    for need in ["assets/levels/level001.txt", "raylib.dll"]:
        if not os.path.exists(os.path.join(dist, "runnel-win-x64", need)):
            fault(f"the Windows build has no {need}")
    check_no_tools("the Windows build", files_under(os.path.join(dist, "runnel-win-x64")))


def main(argv):
    if not argv:
        print(__doc__, file=sys.stderr)
        return 2
    dist, wanted = argv[0], argv[1:] or ["linux-x64", "osx-arm64", "win-x64"]
    checks = {"linux-x64": check_linux, "osx-arm64": check_macos, "win-x64": check_windows}
    for rid in wanted:
        if rid not in checks:
            print(f"no check for '{rid}'", file=sys.stderr)
            return 2
        checks[rid](dist)
    for f in faults:
        print("release check: " + f, file=sys.stderr)
    if not faults:
        print("release check: " + ", ".join(wanted) + " look right")
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
