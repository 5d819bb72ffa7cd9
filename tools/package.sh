#!/usr/bin/env bash
# Builds the release packages into dist/: self-contained (no .NET needed on the player's machine), ReadyToRun, one
# per platform, with the version stamped into every package and into `--version`.
#
#   tools/package.sh [VERSION]        # from anywhere; VERSION defaults to the project's own
#
# dist/ then holds:
#   flipside_VERSION_amd64.deb               Debian/Ubuntu: the game under /usr/lib/flipside, `flipside` on the path
#   flipside-VERSION-linux-x64.tar.gz        runs from wherever it is unpacked (./flipside)
#   flipside-VERSION-windows-x64.zip         Flipside.exe, a windowed application with the icon embedded
#   flipside-VERSION-macos-arm64.zip         Flipside.app (unsigned)
#   flipside-VERSION-macos-x64.zip           Flipside.app (unsigned)
#   flipside-server_VERSION_amd64.deb        the online services server with its systemd unit
#
# Everything it needs comes with the .NET SDK and Debian's dpkg, zip and python3; nothing is downloaded at run time
# beyond the runtime packs that a restore fetches like any other package.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

default_version() {
    sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Flipside.Desktop/Flipside.Desktop.csproj | head -n 1
}

version="${1:-$(default_version)}"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.~+-][0-9A-Za-z.~+-]*)?$ ]]; then
    echo "package: '$version' is not a version (for example 1.2.0 or 1.2.0-rc1)" >&2
    exit 2
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
# File times inside the packages come from the last commit, so the same source gives the same archives.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}"

dist="$root/dist"
work="$(mktemp -d "${TMPDIR:-/tmp}/flipside-package.XXXXXX")"
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

say() { echo "package: $*"; }

# The build leaves the source tree's bin/ and obj/ alone, so packaging never disturbs a build or a test run.
publish() { # project rid output
    dotnet publish "$1" -c Release -r "$2" --self-contained true -p:PublishReadyToRun=true \
        -p:Version="$version" -p:DebugType=none --artifacts-path "$work/artifacts" -o "$3" -v quiet -nologo >/dev/null
}

icons="$root/src/Flipside.Desktop/icons"
licences() { # folder: the licences of everything the package carries
    mkdir -p "$1"
    cp "$root/packaging/COPYRIGHT.txt" "$1/COPYRIGHT.txt"
    cp "$root/src/Flipside/content/fonts/OFL.txt" "$1/OFL-NotoSans.txt"
    cp "$root/src/Flipside/content/fonts/OFL-NotoSansCJK.txt" "$1/OFL-NotoSansCJK.txt"
}

# Stored zip entries carry their Unix modes, so the executables stay executable where they are unpacked.
make_zip() { # folder-with-one-top-entry archive
    python3 - "$1" "$2" <<'PY'
import os, sys, time, zipfile
src, out = sys.argv[1], sys.argv[2]
stamp = time.gmtime(max(int(os.environ["SOURCE_DATE_EPOCH"]), 315532800))[:6]
with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo(os.path.relpath(path, src), stamp)
            info.external_attr = (os.stat(path).st_mode & 0o777 | 0o100000) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
}

installed_size() { du -sk --apparent-size "$1" | cut -f1; }

# --- Linux: the Debian package and the tarball -----------------------------------------------------------------
say "publishing linux-x64"
publish src/Flipside.Desktop linux-x64 "$work/linux-x64"
mv "$work/linux-x64/Flipside.Desktop" "$work/linux-x64/Flipside"

deb="$work/deb/flipside"
mkdir -p "$deb/DEBIAN" "$deb/usr/lib" "$deb/usr/bin" "$deb/usr/share/applications" "$deb/usr/share/metainfo"
cp -a "$work/linux-x64" "$deb/usr/lib/flipside"
install -m 0755 "$root/packaging/linux/flipside.sh" "$deb/usr/bin/flipside"
install -m 0644 "$root/packaging/linux/org.flipside.Flipside.desktop" "$deb/usr/share/applications/"
sed "s/@VERSION@/$version/g; s/@DATE@/$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)/g" \
    "$root/packaging/linux/org.flipside.Flipside.metainfo.xml" >"$deb/usr/share/metainfo/org.flipside.Flipside.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$deb/usr/share/icons/hicolor/${size}x${size}/apps"
    install -m 0644 "$icons/flipside-$size.png" "$deb/usr/share/icons/hicolor/${size}x${size}/apps/flipside.png"
done
licences "$deb/usr/share/doc/flipside"
cp "$root/packaging/debian-copyright" "$deb/usr/share/doc/flipside/copyright"
find "$deb" -type d -exec chmod 0755 {} +
sed "s/@VERSION@/$version/g; s/@SIZE@/$(installed_size "$deb")/g" "$root/packaging/linux/control" >"$deb/DEBIAN/control"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$dist/flipside_${version}_amd64.deb" >/dev/null
say "dist/flipside_${version}_amd64.deb"

tarball="$work/tar/flipside-$version-linux-x64"
mkdir -p "$work/tar"
cp -a "$work/linux-x64" "$tarball"
install -m 0755 "$root/packaging/linux/flipside-portable.sh" "$tarball/flipside"
licences "$tarball/licences"
tar --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner -C "$work/tar" \
    -czf "$dist/flipside-$version-linux-x64.tar.gz" "flipside-$version-linux-x64"
say "dist/flipside-$version-linux-x64.tar.gz"

# --- Windows ---------------------------------------------------------------------------------------------------
say "publishing win-x64"
win="$work/win/Flipside"
publish src/Flipside.Desktop win-x64 "$win"
mv "$win/Flipside.Desktop.exe" "$win/Flipside.exe"
licences "$win/licences"
make_zip "$work/win" "$dist/flipside-$version-windows-x64.zip"
say "dist/flipside-$version-windows-x64.zip"

# --- macOS -----------------------------------------------------------------------------------------------------
for arch in arm64 x64; do
    say "publishing osx-$arch"
    app="$work/mac-$arch/Flipside.app"
    mkdir -p "$app/Contents/Resources"
    publish src/Flipside.Desktop "osx-$arch" "$app/Contents/MacOS"
    mv "$app/Contents/MacOS/Flipside.Desktop" "$app/Contents/MacOS/Flipside"
    cp "$icons/flipside.icns" "$app/Contents/Resources/flipside.icns"
    sed "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" >"$app/Contents/Info.plist"
    licences "$app/Contents/Resources/licences"
    make_zip "$work/mac-$arch" "$dist/flipside-$version-macos-$arch.zip"
    say "dist/flipside-$version-macos-$arch.zip"
done

# --- The online services server ----------------------------------------------------------------------------------
if [ -f src/Flipside.Server/Flipside.Server.csproj ]; then
    say "publishing the server (linux-x64)"
    srv="$work/srv/flipside-server"
    mkdir -p "$srv/DEBIAN" "$srv/usr/lib" "$srv/lib/systemd/system" "$srv/etc/default"
    publish src/Flipside.Server linux-x64 "$srv/usr/lib/flipside-server"
    install -m 0644 "$root/packaging/server/flipside-server.service" "$srv/lib/systemd/system/"
    install -m 0644 "$root/packaging/server/flipside-server.default" "$srv/etc/default/flipside-server"
    for script in postinst prerm postrm; do
        install -m 0755 "$root/packaging/server/$script" "$srv/DEBIAN/$script"
    done
    echo "/etc/default/flipside-server" >"$srv/DEBIAN/conffiles"
    mkdir -p "$srv/usr/share/doc/flipside-server"
    cp "$root/packaging/server/copyright" "$srv/usr/share/doc/flipside-server/copyright"
    cp "$root/src/Flipside.Server/README.md" "$srv/usr/share/doc/flipside-server/README.md"
    find "$srv" -type d -exec chmod 0755 {} +
    sed "s/@VERSION@/$version/g; s/@SIZE@/$(installed_size "$srv")/g" "$root/packaging/server/control" >"$srv/DEBIAN/control"
    dpkg-deb --root-owner-group -Zxz --build "$srv" "$dist/flipside-server_${version}_amd64.deb" >/dev/null
    say "dist/flipside-server_${version}_amd64.deb"
fi

python3 "$root/tools/check-packages.py" "$dist" "$version"
