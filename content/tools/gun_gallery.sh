#!/usr/bin/env bash
# Every first-person gun at the hip and aimed down its sights ("ViewModels" with ZOLTA_GUN / ZOLTA_AIM), and the
# guns as pickups on the ground ("ModelGallery" with ZOLTA_VIEW=pickups), on one labelled contact sheet.
# Needs imagemagick; without a display it runs itself under xvfb-run.
#   content/tools/gun_gallery.sh [OUT_DIR]      (default /tmp/zolta-guns)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
out="${1:-/tmp/zolta-guns}"

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$out"
fi

dotnet build -c Release "$root/src/platform/desktop" -v q -nologo >/dev/null
game="$(ls "$root"/src/platform/desktop/bin/Release/*/ZoltaCommando.dll | head -1)"
mkdir -p "$out"
shoot() { # file, scene, env...
    local file="$1" scene="$2"; shift 2
    env "$@" timeout 120 dotnet "$game" --no-crosspromo --data-dir "$out/data" --scene "$scene" \
        --screenshot "$file" --frames 8 >/dev/null 2>&1 || echo "$file: no screenshot" >&2
}
names=(Knife Pistol "Compact SMG" Shotgun MP5 AK47 M4 "Sniper rifle")
args=()
for half in 0 1; do
    for aim in 0 1; do
        for k in 0 1 2 3; do
            g=$((half * 4 + k))
            file="$out/gun$g-$([ $aim = 1 ] && echo aimed || echo hip).png"
            shoot "$file" ViewModels ZOLTA_GUN=$g ZOLTA_AIM=$aim
            args+=(-label "${names[$g]} $([ $aim = 1 ] && echo aimed || echo 'at the hip')" "$file")
        done
    done
done
shoot "$out/pickups.png" ModelGallery ZOLTA_VIEW=pickups
montage "${args[@]}" -tile 4x -geometry 400x225+3+3 -pointsize 15 -background '#202020' -fill white "$out/sheet-guns.png"
convert "$out/pickups.png" -crop 1280x400+0+260 +repage "$out/pickups-strip.png"
echo "$out/sheet-guns.png"
