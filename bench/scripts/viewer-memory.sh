#!/usr/bin/env bash
# Peak resident memory (VmHWM) of the viewer showing one photo, as a returning user (no first-run tutorial), in a
# 1280x720 window on an Xvfb of its own: the app opens the photo, and 3 s after the photo is on screen its VmHWM
# and VmRSS are read. With a second build's root (e.g. the branch's starting commit built in a folder of its own)
# both are measured in the same run, alternately.
# Usage: bench/scripts/viewer-memory.sh [photo|tiled] [BEFORE_ROOT] [MEDIA_DIR]   (RUNS=3 by default)
#   photo: the 8192x4096 JPEG; tiled: the 16384x8192 JPEG under a 4096 texture limit
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
kase=${1:-photo}
before=${2:-}
media="$(realpath "${3:-$root/.media}")"
runs=${RUNS:-3}
case $kase in
  photo) file=pano-360-8192x4096.jpg; cap="" ;;
  tiled) file=pano-360-16384x8192.jpg; cap=4096 ;;
  *) echo "unknown case $kase (photo or tiled)" >&2; exit 1 ;;
esac
[ -s "$media/$file" ] || { echo "no $media/$file: run scripts/sample-media.sh --big $media" >&2; exit 2; }
builds=("$root"); [ -n "$before" ] && builds=("$(realpath "$before")" "$root")
for b in "${builds[@]}"; do
  [ -f "$b/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll" ] || dotnet build "$b/src/Orvane.App" -c Release -nologo -v quiet
done

tmp=$(mktemp -d)
xvfb=""
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT
exec 3<> "$tmp/display"
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$tmp/display")"
echo "{\"MediaNodes\":[{\"MediaURL\":\"$media/$file\",\"MediaType\":1,\"Connections\":[]}]}" > "$tmp/tour.json"

one() { # build root -> "hwm rss shown_ms"
  local data app t0 line shown hwm rss
  data=$(mktemp -d "$tmp/data-XXXX")
  # a returning user: the landscape tutorial of the first run has been seen (it would play a video over the photo)
  echo '{"strings":{"Release Date":"2021 07 12"},"ints":{},"floats":{}}' > "$data/prefs.json"
  t0=$(date +%s%3N)
  VELTO_MAX_TEXTURE_SIZE=$cap dotnet "$1/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll" --scene 1 --json "$tmp/tour.json" \
    --window 1280x720 --data-dir "$data" --log-level info > "$data/log" 2>&1 &
  app=$!
  for _ in $(seq 300); do grep -q "after photo blit" "$data/log" && break; kill -0 "$app" 2>/dev/null || break; sleep 0.1; done
  line=$(grep -m1 "after photo blit" "$data/log" || true)
  [ -n "$line" ] && sleep 3
  hwm=$(awk '/VmHWM/ { printf "%.0f", $2 / 1024 }' "/proc/$app/status" 2>/dev/null || echo 0)
  rss=$(awk '/VmRSS/ { printf "%.0f", $2 / 1024 }' "/proc/$app/status" 2>/dev/null || echo 0)
  kill "$app" 2>/dev/null; wait "$app" 2>/dev/null || true
  if [ -z "$line" ]; then echo "0 0 -1"; return; fi
  shown=$(date -d "${line%% *}" +%s%3N)
  echo "$hwm $rss $((shown - t0))"
}

echo "case $kase ($file${cap:+, texture limit $cap}), $runs runs, load $(cut -d' ' -f1-3 /proc/loadavg)"
for r in $(seq "$runs"); do
  for b in "${builds[@]}"; do
    name=after; [ "$b" != "$root" ] && name=before
    [ ${#builds[@]} = 1 ] && name=this
    read -r hwm rss shown < <(one "$b")
    if [ "$shown" = -1 ]; then echo "run $r $name: the photo was not shown in 30 s"; continue; fi
    printf 'run %d %-6s VmHWM %4d MB  VmRSS %4d MB  photo on screen after %5d ms  load %s\n' "$r" "$name" "$hwm" "$rss" "$shown" "$(cut -d' ' -f1 /proc/loadavg)"
  done
done
