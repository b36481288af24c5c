#!/usr/bin/env bash
# The windowed start's times, several runs of each build: from process start to the window, the first frame shown
# and the menu fully shown (its fade from black ended), each line with the machine's load beside it.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/start-times.sh [runs] [Release|Debug|both]
#
# The boot's own pacing (0.1 s, the loading bar's 1.26 s, two fades of 0.375 s: 2.11 s from the first frame shown)
# is the game's; everything past it is start-up cost. With LIFESPHERES_START_STEPS=1 in the environment each run
# also lists the start's steps (main, checks, window, boot, atlas page, the first frame's parts) with their times.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
which=${2:-both}
case "$which" in
    both) configs=(Release Debug) ;;
    Release|Debug) configs=("$which") ;;
    *) echo "unknown build '$which' (Release, Debug, both)" >&2; exit 2 ;;
esac
for c in "${configs[@]}"; do dotnet build -c "$c" -v q src/Desktop >/dev/null; done
for i in $(seq 1 "$runs"); do
    for c in "${configs[@]}"; do
        data=$(mktemp -d)
        out=$(dotnet "src/Desktop/bin/$c/net10.0/lifespheres.dll" --data-dir "$data" --frames 240 --stats)
        rm -rf "$data"
        line=$(grep '^start:' <<<"$out" || echo "start: (the menu was not fully shown within 240 frames)")
        echo "$c, load $(cut -d' ' -f1 /proc/loadavg): ${line#start: }"
        if [ "${LIFESPHERES_START_STEPS:-}" = 1 ]; then grep '^start step' <<<"$out" | sed 's/^/    /' || true; fi
    done
done
