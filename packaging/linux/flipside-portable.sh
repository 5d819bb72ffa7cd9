#!/bin/sh
# Starts the game from wherever this folder was unpacked; every option is the game's own (./flipside --help).
here="$(dirname "$(readlink -f "$0")")"
exec "$here/Flipside" "$@"
