#!/usr/bin/env bash
# Orvane's viewer against web panorama viewers (Pannellum, Photo Sphere Viewer) in Chromium, side by side in one
# run, each in a 1280x720 window on its own Xvfb, for one photo:
#   cold start  process launch to the photo on screen (Orvane: its "after photo blit" log line and one frame;
#               the web viewers: their loaded event and two animation frames)
#   turn        frame times while the view turns steadily (Orvane: bench/Orvane.Viewer.Bench)
#   memory      peak of the processes' resident memory (Chromium: the PSS of all its processes added up)
# Usage: bench/web-viewers/web-viewers.sh photo|tiled [MEDIA_DIR]
#   photo: the 8192x4096 JPEG; tiled: the 16384x8192 JPEG under a 4096 texture limit (Orvane; the browsers use theirs)
# Installs Chromium (Debian) and the viewers (npm, into bench/web-viewers/node_modules) when missing: nothing of
# theirs is used by the app.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
kase=${1:-photo}
media="$(realpath "${2:-$root/.media}")"
case $kase in
  photo) file=pano-360-8192x4096.jpg; cap="" ;;
  tiled) file=pano-360-16384x8192.jpg; cap=4096 ;;
  *) echo "unknown case $kase (photo or tiled)" >&2; exit 1 ;;
esac
[ -s "$media/$file" ] || { echo "no $media/$file: run scripts/sample-media.sh --big $media" >&2; exit 2; }
dll="$root/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll"
bench="$root/bench/Orvane.Viewer.Bench/bin/Release/net10.0/Orvane.Viewer.Bench.dll"
[ -f "$dll" ] || dotnet build "$root/src/Orvane.App" -c Release -nologo -v quiet
[ -f "$bench" ] || dotnet build "$root/bench/Orvane.Viewer.Bench" -c Release -nologo -v quiet
. "$here/common.sh"
peers_install
peers_start

echo "case $kase ($file), load $(load_now)"
# ---- Orvane ----
orvane_open "$dll" "$file" "$cap"
sleep 3
m=$(tree_mb "$o_app" || echo 0); ((m > o_peak)) && o_peak=$m
hwm=$(awk '/VmHWM/ { printf "%.0f", $2 / 1024 }' "/proc/$o_app/status")
orvane_close
o_turn=$(VELTO_MAX_TEXTURE_SIZE=$cap dotnet "$bench" "$kase" --media "$media" 2>&1 | grep "look around" | sed 's/.*: //')
printf '%-22s cold start %5d ms | turn %s | peak memory %s MB (VmHWM %s MB)\n' "Orvane" "${o_cold:--1}" "$o_turn" "$o_peak" "$hwm"

# ---- web viewers ----
for lib in pannellum psv; do
  web_open "$lib" "$file" 300
  if [ -n "$w_error" ]; then echo "$lib: $w_error"; continue; fi
  awk -v n="$lib (Chromium)" -v c="$w_cold" -v m="$w_med" -v p="$w_p95" -v mem="$w_peak" 'BEGIN {
    printf "%-22s cold start %5d ms | turn median %.2f ms (%.0f fps), 95th percentile %.2f ms (%.0f fps) | peak memory %d MB\n", n, c, m, 1000 / m, p, 1000 / p, mem }'
done
echo "load after: $(load_now)"
