#!/usr/bin/env python3
"""Checks the release packages in a dist/ folder: each holds its executable, the raylib library and the icon, the
Windows executable is a windowed (GUI) program with the icon embedded, the macOS bundles hold executables for their
own processor, and every package carries the version asked for.

    python3 tools/check-packages.py dist 1.2.0

Prints a line a package and exits 1 naming every problem it found."""

import io
import os
import struct
import subprocess
import sys
import tarfile
import zipfile

problems = []


def check(condition, message):
    if not condition:
        problems.append(message)
    return condition


def pe_subsystem_and_resources(data):
    """The subsystem (2 = windowed, 3 = console) and the resource types of a PE executable."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return None, []
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    optional_size = struct.unpack_from("<H", data, pe + 20)[0]
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    table = []
    for i in range(sections):
        at = optional + optional_size + 40 * i
        virtual_size, virtual_address, _, raw = struct.unpack_from("<IIII", data, at + 8)
        table.append((virtual_address, max(virtual_size, 1), raw))
    types = []
    for virtual_address, virtual_size, raw in table:
        if rva and virtual_address <= rva < virtual_address + virtual_size:
            base = raw + rva - virtual_address
            named, numbered = struct.unpack_from("<HH", data, base + 12)
            types = [struct.unpack_from("<I", data, base + 16 + 8 * i)[0] for i in range(named + numbered)]
    return subsystem, types


MACHO_CPU = {"arm64": 0x0100000C, "x64": 0x01000007}


def check_zip_modes(archive, name, executable):
    info = archive.getinfo(executable)
    check((info.external_attr >> 16) & 0o111, f"{name}: {executable} is not executable when unpacked")


def check_deb(path, version, files):
    name = os.path.basename(path)
    listing = subprocess.run(["dpkg-deb", "-c", path], capture_output=True, text=True, check=True).stdout
    paths = {line.split()[-1].lstrip(".") for line in listing.splitlines() if line.strip()}
    for wanted in files:
        check(wanted in paths, f"{name}: {wanted} is missing")
    field = subprocess.run(["dpkg-deb", "-f", path, "Version"], capture_output=True, text=True, check=True).stdout.strip()
    check(field == version, f"{name}: version {field}, not {version}")
    return name


def main():
    if len(sys.argv) != 3:
        print(__doc__, file=sys.stderr)
        return 2
    dist, version = sys.argv[1], sys.argv[2]

    deb = os.path.join(dist, f"flipside_{version}_amd64.deb")
    if check(os.path.isfile(deb), f"{deb} is missing"):
        icons = [f"/usr/share/icons/hicolor/{s}x{s}/apps/flipside.png" for s in (16, 32, 48, 64, 128, 256, 512)]
        check_deb(deb, version, [
            "/usr/bin/flipside", "/usr/lib/flipside/Flipside", "/usr/lib/flipside/libraylib.so",
            "/usr/lib/flipside/Flipside.Desktop.dll", "/usr/lib/flipside/content/localization/terms.csv",
            "/usr/lib/flipside/icons/flipside-64.png", "/usr/share/applications/org.flipside.Flipside.desktop",
            "/usr/share/metainfo/org.flipside.Flipside.metainfo.xml", "/usr/share/doc/flipside/copyright",
            "/usr/share/doc/flipside/COPYRIGHT.txt", *icons])
        print(f"ok  {os.path.basename(deb)}  {os.path.getsize(deb) / 1e6:.1f} MB")

    tarball = os.path.join(dist, f"flipside-{version}-linux-x64.tar.gz")
    if check(os.path.isfile(tarball), f"{tarball} is missing"):
        top = f"flipside-{version}-linux-x64"
        with tarfile.open(tarball) as t:
            members = {m.name: m for m in t.getmembers()}
        for wanted in ("flipside", "Flipside", "libraylib.so", "content/localization/terms.csv", "icons/flipside-64.png",
                       "licences/COPYRIGHT.txt"):
            check(f"{top}/{wanted}" in members, f"{os.path.basename(tarball)}: {top}/{wanted} is missing")
        for runnable in ("flipside", "Flipside"):
            member = members.get(f"{top}/{runnable}")
            check(member is None or member.mode & 0o111, f"{os.path.basename(tarball)}: {runnable} is not executable")
        print(f"ok  {os.path.basename(tarball)}  {os.path.getsize(tarball) / 1e6:.1f} MB")

    windows = os.path.join(dist, f"flipside-{version}-windows-x64.zip")
    if check(os.path.isfile(windows), f"{windows} is missing"):
        with zipfile.ZipFile(windows) as z:
            names = set(z.namelist())
            for wanted in ("Flipside/Flipside.exe", "Flipside/raylib.dll", "Flipside/content/localization/terms.csv",
                           "Flipside/icons/flipside-64.png", "Flipside/licences/COPYRIGHT.txt"):
                check(wanted in names, f"{os.path.basename(windows)}: {wanted} is missing")
            if "Flipside/Flipside.exe" in names:
                subsystem, resources = pe_subsystem_and_resources(z.read("Flipside/Flipside.exe"))
                check(subsystem == 2, f"{os.path.basename(windows)}: Flipside.exe is not a windowed program (subsystem {subsystem})")
                check(14 in resources and 3 in resources, f"{os.path.basename(windows)}: Flipside.exe has no icon")
                check(b"Flipside.Desktop.dll" in z.read("Flipside/Flipside.exe"), f"{os.path.basename(windows)}: Flipside.exe does not name the game")
        print(f"ok  {os.path.basename(windows)}  {os.path.getsize(windows) / 1e6:.1f} MB")

    for arch, cpu in MACHO_CPU.items():
        mac = os.path.join(dist, f"flipside-{version}-macos-{arch}.zip")
        if not check(os.path.isfile(mac), f"{mac} is missing"):
            continue
        name = os.path.basename(mac)
        with zipfile.ZipFile(mac) as z:
            names = set(z.namelist())
            contents = "Flipside.app/Contents/"
            for wanted in ("Info.plist", "MacOS/Flipside", "MacOS/libraylib.dylib", "Resources/flipside.icns",
                           "MacOS/content/localization/terms.csv", "MacOS/icons/flipside-64.png"):
                check(contents + wanted in names, f"{name}: {contents}{wanted} is missing")
            if contents + "MacOS/Flipside" in names:
                head = z.read(contents + "MacOS/Flipside")[:8]
                magic, cputype = struct.unpack_from("<II", head)
                check(magic == 0xFEEDFACF and cputype == cpu, f"{name}: MacOS/Flipside is not a {arch} executable")
                check_zip_modes(z, name, contents + "MacOS/Flipside")
            if contents + "Info.plist" in names:
                plist = z.read(contents + "Info.plist").decode()
                check(f"<string>{version}</string>" in plist, f"{name}: Info.plist does not carry {version}")
            if contents + "Resources/flipside.icns" in names:
                check(z.read(contents + "Resources/flipside.icns")[:4] == b"icns", f"{name}: flipside.icns is not an icon")
        print(f"ok  {name}  {os.path.getsize(mac) / 1e6:.1f} MB")

    server = os.path.join(dist, f"flipside-server_{version}_amd64.deb")
    if os.path.isfile(server):
        check_deb(server, version, [
            "/usr/lib/flipside-server/Flipside.Server", "/lib/systemd/system/flipside-server.service",
            "/etc/default/flipside-server", "/usr/share/doc/flipside-server/copyright"])
        print(f"ok  {os.path.basename(server)}  {os.path.getsize(server) / 1e6:.1f} MB")

    for problem in problems:
        print(f"check-packages: {problem}", file=sys.stderr)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
