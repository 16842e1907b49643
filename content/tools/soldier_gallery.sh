#!/usr/bin/env bash
# Soldiers at range: the "SoldierDistance" scene (three soldiers at 20, 40 and 60 m) shot in one level of each
# setting, and a contact sheet with a row per setting: the strip round the soldiers at its real size, then each
# soldier blown up pixel for pixel, so a reviewer sees what the player's eye gets at each distance.
# Needs imagemagick; without a display it runs itself under xvfb-run.
#   content/tools/soldier_gallery.sh [OUT_DIR] [LEVEL[:YAW]...]   (default /tmp/zolta-soldiers, 1 4:-20 7 14 15)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-/tmp/zolta-soldiers}"
shift || true
levels=("$@")
[ ${#levels[@]} -eq 0 ] && levels=(1 4:-20 7 14 15)

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$out" "${levels[@]}"
fi

dotnet build -c Release "$root/src/platform/desktop" -v q -nologo >/dev/null
game="$(ls "$root"/src/platform/desktop/bin/Release/*/ZoltaCommando.dll | head -1)"
mkdir -p "$out"
# The scene's camera: 1280x720, 60 degree vertical field, eye 1.6 m up; soldiers 2.5 m apart side by side.
f=$(python3 -c "import math; print(360 / math.tan(math.radians(30)))")
rows=()
for entry in "${levels[@]}"; do
    n="${entry%%:*}"; yaw=0; [ "$entry" != "$n" ] && yaw="${entry#*:}"
    tag=$(printf 'level%02d' "$n")
    file="$out/$tag.png"
    ZOLTA_LEVEL=$n ZOLTA_YAW=$yaw timeout 120 dotnet "$game" --no-crosspromo --data-dir "$out/data" \
        --scene SoldierDistance --screenshot "$file" --frames 8 >"$out/$tag.log" 2>&1 || { echo "level $n: no screenshot" >&2; continue; }
    name=$(python3 -c "import json; print(json.load(open('$root/content/levels/$tag.json'))['name'])" 2>/dev/null || echo "")
    convert "$file" -crop 400x110+440+320 +repage "$out/$tag-strip.png"
    parts=(-label "$n $name" "$out/$tag-strip.png")
    i=0
    for d in 20 40 60; do
        # Where the ground rises or dips the scene stands the soldier on it and says how high.
        up=$(sed -n "s/.*SoldierDistance: $d m soldier stands \([-0-9.]*\) m.*/\1/p" "$out/$tag.log" | head -1)
        read -r w h x y < <(python3 -c "
f=$f; d=$d; lat=($i-1)*2.5; up=float('${up:-0}' or 0)
w=2.2/d*f; h=2.4/d*f
print(round(w), round(h), round(640+lat/d*f-w/2), round(360+(1.6-0.9-up)/d*f-h/2))")
        convert "$file" -crop "${w}x${h}+${x}+${y}" +repage -filter point -resize 176x192\! "$out/$tag-${d}m.png"
        parts+=(-label "${d} m" "$out/$tag-${d}m.png")
        i=$((i + 1))
    done
    montage "${parts[@]}" -tile 4x1 -geometry '+3+3' -pointsize 14 -background '#202020' -fill white "$out/$tag-row.png"
    rows+=("$out/$tag-row.png")
done
[ ${#rows[@]} -gt 0 ] && montage "${rows[@]}" -tile 1x -geometry '+0+2' -background '#202020' "$out/sheet-soldiers.png" \
    && echo "$out/sheet-soldiers.png"
