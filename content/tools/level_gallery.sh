#!/usr/bin/env bash
# The level gallery: one thumbnail per level from above ("LevelOverview") and at the player's start
# ("LevelPreview"), and a contact sheet of each view with all twenty side by side, so a reviewer sees every
# level at once. Needs imagemagick (montage); without a display it runs itself under xvfb-run.
#   content/tools/level_gallery.sh [OUT_DIR] [LEVEL...]      (default /tmp/zolta-gallery, levels 1-20)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-/tmp/zolta-gallery}"
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=($(seq 1 20))

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$out" "${levels[@]}"
fi

dotnet build -c Release "$root/src/platform/desktop" -v q -nologo >/dev/null
game="$(ls "$root"/src/platform/desktop/bin/Release/*/ZoltaCommando.dll | head -1)"
mkdir -p "$out"
for n in "${levels[@]}"; do
    for scene in LevelOverview LevelPreview; do
        file="$out/$(printf 'level%02d' "$n")-$scene.png"
        ZOLTA_LEVEL=$n timeout 120 dotnet "$game" --no-crosspromo --scene "$scene" --screenshot "$file" --frames 5 >/dev/null 2>&1 \
            || echo "level $n $scene: no screenshot" >&2
    done
done

for scene in LevelOverview LevelPreview; do
    args=()
    for n in "${levels[@]}"; do
        file="$out/$(printf 'level%02d' "$n")-$scene.png"
        [ -f "$file" ] || continue
        name=$(python3 -c "import json,sys; print(json.load(open('$root/content/levels/level%02d.json' % $n))['name'])" 2>/dev/null || echo "")
        args+=(-label "$n  $name" "$file")
    done
    [ ${#args[@]} -eq 0 ] && continue
    montage "${args[@]}" -tile 5x -geometry 384x216+4+4 -pointsize 16 -background '#202020' -fill white \
        "$out/sheet-$scene.png"
    echo "$out/sheet-$scene.png"
done
