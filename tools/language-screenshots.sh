#!/usr/bin/env bash
# Window screenshots of the main menu and the final score in each of the five languages, into docs/: the device
# language picks the language of a fresh data folder, as on a first start. Needs a display (run under xvfb-run).
#   xvfb-run -a -s "-screen 0 1920x1080x24" tools/language-screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Flipside.Desktop --nologo -v quiet >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Start a run from the menu; with no jumps the tutorial's spikes end it, the continue offer lapses, the score counts up.
printf '60 click Play Button\n' > "$work/run.txt"
for pair in zh:zh_CN.UTF-8 en:en_US.UTF-8 fr:fr_FR.UTF-8 pt:pt_BR.UTF-8 es:es_ES.UTF-8; do
    code=${pair%%:*}
    locale=${pair#*:}
    LANG=$locale LC_ALL= LC_MESSAGES= dotnet run --project src/Flipside.Desktop --no-build -- --seed 3 \
        --data-dir "$work/menu-$code" --screenshot "docs/main-menu-$code.png" --frames 240
    LANG=$locale LC_ALL= LC_MESSAGES= dotnet run --project src/Flipside.Desktop --no-build -- --seed 3 \
        --data-dir "$work/final-$code" --input "$work/run.txt" --screenshot "docs/final-score-$code.png" --frames 1800
done
