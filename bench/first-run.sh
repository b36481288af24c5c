#!/usr/bin/env bash
# A player's very first run beside a later one: the windowed game through every scene change (--scene-changes
# --stats, Release, 540 x 960), once with an empty Mesa shader cache (a fresh MESA_SHADER_CACHE_DIR, removed after)
# and once with a warm one (a directory of this script's own, kept between its runs), alternating, each line with
# the machine's load.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/first-run.sh [runs]
#
# Each line: the slowest frame after the first, the loading screen's slowest, the slowest of the game scene's
# openings (their second to eighth frames), the first frame and the menu fully shown (seconds after the process
# started), and what the shader cache's helper processes did.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
dotnet build -c Release -v q src/Desktop >/dev/null
dll=src/Desktop/bin/Release/net10.0/lifespheres.dll
warm=${TMPDIR:-/tmp}/lifespheres-first-run-warm-cache
mkdir -p "$warm"
one() {
    local mode=$1 data cache out
    data=$(mktemp -d)
    if [ "$mode" = cold ]; then cache=$(mktemp -d); else cache=$warm; fi
    local load
    load=$(cut -d' ' -f1 /proc/loadavg)
    out=$(MESA_SHADER_CACHE_DIR=$cache dotnet "$dll" --data-dir "$data" --window 540x960 --stats --scene-changes 2>&1)
    rm -rf "$data"
    if [ "$mode" = cold ]; then rm -rf "$cache"; fi
    local slowest loading openings start helpers
    slowest=$(grep -oP 'slowest after the first \K[0-9.]+' <<<"$out" || echo "?")
    loading=$(grep -oP 'slowest loading-screen frame after the first: \K[0-9.]+' <<<"$out" || echo "?")
    openings=$(grep '^opening' <<<"$out" | grep -v '(Load)' | awk '{for (i = 6; i <= 12; i++) print $i}' | sort -n | tail -1)
    start=$(grep -oP 'first frame shown \K[0-9.]+ s, menu fully shown [0-9.]+ s' <<<"$out" || echo "?")
    helpers=$(grep -oP '^shader cache: \K.*' <<<"$out" || echo "?")
    echo "$mode, load $load: slowest after the first $slowest ms, loading screen $loading ms, game openings $openings ms; first frame $start; helpers: $helpers"
}
one warm >/dev/null
for _ in $(seq 1 "$runs"); do
    one cold
    one warm
done
