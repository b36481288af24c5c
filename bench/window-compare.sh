#!/usr/bin/env bash
# The game's windowed frame rate beside that of the bare raylib program (bench/RaylibBaseline) drawing as many
# meshes and triangles as the game's last frame did, both at 540 x 960 without a frame cap, one after the other.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/window-compare.sh [crowd|busy|level|menu|combat] [frames]
#
# crowd: the stress showcase; busy: the real game's busy level (--busy: a level in play, its most creatures chasing
# the player); level: a level under autoplay; menu: the game's menu; combat: the combat showcase.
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

game=$(dotnet src/Desktop/bin/Release/net10.0/lifespheres.dll --data-dir "$data" --frames "$frames" --stats --fps-cap 0 "${args[@]}")
echo "$game"
instances=$(sed -n 's/.*scene [0-9]* draw calls for \([0-9]*\) meshes, \([0-9]*\) triangles.*/\1/p' <<<"$game")
triangles=$(sed -n 's/.*scene [0-9]* draw calls for \([0-9]*\) meshes, \([0-9]*\) triangles.*/\2/p' <<<"$game")
base=$(dotnet bench/RaylibBaseline/bin/Release/net10.0/raylib-baseline.dll --meshes "${instances:-1}" --triangles "${triangles:-12}" --frames "$frames")
echo "$base"
gfps=$(sed -n 's/.*median frame [0-9.]* ms (\([0-9.]*\) fps).*/\1/p' <<<"$game" | head -1)
bfps=$(sed -n 's/.*median frame [0-9.]* ms (\([0-9.]*\) fps).*/\1/p' <<<"$base" | head -1)
awk -v g="$gfps" -v b="$bfps" -v s="$scene" 'BEGIN { printf "%s: game %.1f fps, bare raylib %.1f fps, ratio %.2f\n", s, g, b, g / b }'
