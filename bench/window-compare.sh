#!/usr/bin/env bash
# The game's windowed frame rate beside that of the bare raylib program (bench/RaylibBaseline), both at 540 x 960
# without a frame cap, one after the other.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/window-compare.sh [crowd|busy|level|menu|combat] [frames]
#
# crowd: the stress showcase; busy: the real game's busy level (--busy: a level in play, its most creatures chasing
# the player); level: a level under autoplay; menu: the game's menu; combat: the combat showcase.
#
# The game writes its last frame's draws (--dump-frame) and the bare program draws that very frame: the same
# meshes at the same places through the same camera, one DrawMesh each with raylib's default material; that is
# the ratio. Beside it: the same frame drawn with one instanced draw per draw of the game's (the same draw calls
# as the game: the strictest yardstick), and the older one, a grid of spheres with as many meshes and triangles
# but a small part of the pixels.
set -euo pipefail
cd "$(dirname "$0")/.."
scene=${1:-crowd}
frames=${2:-900}
case "$scene" in
    crowd) args=(--demo crowd) ;;
    busy) args=(--busy) ;;
    combat) args=(--demo combat) ;;
    level) args=(--autoplay) ;;
    menu) args=() ;;
    *) echo "unknown scene '$scene' (crowd, busy, level, menu, combat)" >&2; exit 2 ;;
esac
dotnet build -c Release -v q src/Desktop >/dev/null
dotnet build -c Release -v q bench/RaylibBaseline >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# The loading screen's frames stay out of the game's figures, and without a cap its 2.1 s of pacing can take a few
# thousand quick frames: the game boots with room for them, so its own scenes still get their frames.
case "$scene" in
    level|menu|busy) game_frames=$((frames + 3000)) ;;
    *) game_frames=$frames ;;
esac
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
game=$(dotnet src/Desktop/bin/Release/net10.0/lifespheres.dll --data-dir "$data" --frames "$game_frames" --stats --fps-cap 0 \
    --dump-frame "$data/frame.bin" "${args[@]}")
echo "$game"
base=$(dotnet bench/RaylibBaseline/bin/Release/net10.0/raylib-baseline.dll --scene "$data/frame.bin" --frames "$frames")
echo "$base"
inst=$(dotnet bench/RaylibBaseline/bin/Release/net10.0/raylib-baseline.dll --scene "$data/frame.bin" --instanced --frames "$frames")
echo "$inst"
instances=$(sed -n 's/.*scene [0-9]* draw calls for \([0-9]*\) meshes, \([0-9]*\) triangles.*/\1/p' <<<"$game")
triangles=$(sed -n 's/.*scene [0-9]* draw calls for \([0-9]*\) meshes, \([0-9]*\) triangles.*/\2/p' <<<"$game")
grid=$(dotnet bench/RaylibBaseline/bin/Release/net10.0/raylib-baseline.dll --meshes "${instances:-1}" --triangles "${triangles:-12}" --frames "$frames")
echo "$grid"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
fps() { sed -n 's/.*median frame [0-9.]* ms (\([0-9.]*\) fps).*/\1/p' <<<"$1" | head -1; }
awk -v g="$(fps "$game")" -v b="$(fps "$base")" -v i="$(fps "$inst")" -v o="$(fps "$grid")" -v s="$scene" 'BEGIN {
    printf "%s: game %.1f fps; bare raylib drawing the same frame %.1f fps, ratio %.2f; the same frame instanced like the game %.1f fps, ratio %.2f; sphere grid %.1f fps, ratio %.2f\n", s, g, b, g / b, i, g / i, o, g / o }'
