#!/bin/sh
# Starts the installed game; every option is the game's own (flipside --help).
exec /usr/lib/flipside/Flipside "$@"
