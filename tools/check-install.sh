#!/usr/bin/env bash
# Installs the game's Debian package on this machine, checks the installed game as a player would start it, and
# removes it again, leaving the machine as it was. Needs root (CI runs as root).
#
#   tools/check-install.sh dist/flipside_VERSION_amd64.deb VERSION
set -euo pipefail

deb="$1"
version="$2"
if [ "$(id -u)" != 0 ]; then
    echo "check-install: needs root to install $deb" >&2
    exit 2
fi
if dpkg-query -W -f='${Status}' flipside 2>/dev/null | grep -q 'install ok installed'; then
    echo "check-install: flipside is already installed here; not touching it" >&2
    exit 2
fi

data="$(mktemp -d "${TMPDIR:-/tmp}/flipside-installed.XXXXXX")"
remove() {
    dpkg -r flipside >/dev/null 2>&1 || true
    rm -rf "$data"
}
trap remove EXIT

export DEBIAN_FRONTEND=noninteractive
if ! dpkg -i "$deb" >/dev/null; then
    # A machine without a library the game depends on gets it from its own archive.
    apt-get install -f -y --no-install-recommends </dev/null >/dev/null
fi

printed="$(flipside --version)"
[ "$printed" = "flipside $version" ] || { echo "check-install: --version printed '$printed'" >&2; exit 1; }
desktop-file-validate /usr/share/applications/org.flipside.Flipside.desktop
if command -v appstreamcli >/dev/null; then
    appstreamcli validate --no-net --explain /usr/share/metainfo/org.flipside.Flipside.metainfo.xml >/dev/null
fi

# Five minutes of autoplay (a few seconds headless) from the installed copy; the report must show every step run.
report="$(flipside --headless --autoplay --seed 7 --frames 36000 --report --data-dir "$data")"
python3 - "$report" <<'PY'
import json, sys
report = json.loads(sys.argv[1].strip().splitlines()[-1])
assert report["steps"] == 36000 and report["runs"] >= 1 and "distance" in report, f"the installed game did not run: {report}"
print(f"check-install: installed game ran {report['runs']} runs, {report['distance']} m in {report['seconds']:.0f} s")
PY
dpkg -r flipside >/dev/null
[ ! -e /usr/bin/flipside ] && [ ! -e /usr/lib/flipside ] || { echo "check-install: dpkg -r left files behind" >&2; exit 1; }
echo "check-install: flipside $version installed, started, validated and removed"
