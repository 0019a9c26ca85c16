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
command -v chromium >/dev/null || DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends chromium >/dev/null
[ -d "$here/node_modules/pannellum" ] || (cd "$here" && npm ci --no-audit --no-fund --loglevel=error >/dev/null)
dll="$root/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll"
bench="$root/bench/Orvane.Viewer.Bench/bin/Release/net10.0/Orvane.Viewer.Bench.dll"
[ -f "$dll" ] || dotnet build "$root/src/Orvane.App" -c Release -nologo -v quiet
[ -f "$bench" ] || dotnet build "$root/bench/Orvane.Viewer.Bench" -c Release -nologo -v quiet

tmp=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill -- -"$p" 2>/dev/null || kill "$p" 2>/dev/null || true; done
  sleep 1
  rm -rf "$tmp" 2>/dev/null || true
}
trap cleanup EXIT
exec 3<> "$tmp/display"
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
pids+=($!)
for _ in $(seq 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$tmp/display")"
node "$here/serve.mjs" "$media" "$tmp/port" > "$tmp/results" 2>"$tmp/serve.log" &
pids+=($!)
for _ in $(seq 50); do [ -s "$tmp/port" ] && break; sleep 0.1; done
port=$(cat "$tmp/port")

now_ms() { date +%s%3N; }
# resident memory of a process tree in MB: PSS added up (shared pages counted once)
tree_mb() {
  local all=("$1") p
  for p in $(pgrep -s "$(ps -o sid= -p "$1" | tr -d ' ')" 2>/dev/null); do all+=("$p"); done
  printf '%s\n' "${all[@]}" | sort -u | while read -r p; do awk '/^Pss:/ { s += $2 } END { print s + 0 }' "/proc/$p/smaps_rollup" 2>/dev/null; done |
    awk '{ s += $1 } END { printf "%.0f", s / 1024 }'
}
wait_line() { # file pattern seconds
  for _ in $(seq $(($3 * 10))); do grep -q "$2" "$1" 2>/dev/null && return 0; sleep 0.1; done; return 1
}

echo "case $kase ($file), load $(cut -d' ' -f1-3 /proc/loadavg)"
# ---- Orvane ----
echo "{\"MediaNodes\":[{\"MediaURL\":\"$media/$file\",\"MediaType\":1,\"Connections\":[]}]}" > "$tmp/tour.json"
# a returning user: the landscape tutorial of the first run has been seen (it would play a video over the photo)
mkdir -p "$tmp/orvane"
echo '{"strings":{"Release Date":"2021 07 12"},"ints":{},"floats":{}}' > "$tmp/orvane/prefs.json"
t0=$(now_ms)
VELTO_MAX_TEXTURE_SIZE=$cap setsid dotnet "$dll" --scene 1 --json "$tmp/tour.json" --window 1280x720 \
  --data-dir "$tmp/orvane" --log-level info > "$tmp/orvane.log" 2>&1 &
app=$!; pids+=($app)
peak=0
for _ in $(seq 100); do
  grep -q "after photo blit" "$tmp/orvane.log" && break
  m=$(tree_mb "$app" || echo 0); ((m > peak)) && peak=$m; sleep 0.1
done
shown_line=$(grep -m1 "after photo blit" "$tmp/orvane.log" || true)
sleep 3
m=$(tree_mb "$app" || echo 0); ((m > peak)) && peak=$m
hwm=$(awk '/VmHWM/ { printf "%.0f", $2 / 1024 }' "/proc/$app/status")
kill "$app"; wait "$app" 2>/dev/null || true
shown=$(date -d "${shown_line%% *}" +%s%3N)
o_cold=$((shown - t0 + 17))   # + one frame at 60 Hz: the photo is drawn in the frame after it is set
o_turn=$(VELTO_MAX_TEXTURE_SIZE=$cap dotnet "$bench" "$kase" --media "$media" 2>&1 | grep "look around" | sed 's/.*: //')
printf '%-22s cold start %5d ms | turn %s | peak memory %s MB (VmHWM %s MB)\n' "Orvane" "$o_cold" "$o_turn" "$peak" "$hwm"

# ---- web viewers ----
as_root=(); [ "$(id -u)" = 0 ] && as_root=(--no-sandbox)
for lib in pannellum psv; do
  res() { grep -a "\"lib\":\"$lib\"" "$tmp/results" | grep -a "$1" || true; }
  t0=$(now_ms)
  setsid chromium "${as_root[@]}" --user-data-dir="$tmp/chrome-$lib" --no-first-run --disable-background-networking \
    --disable-component-update --disable-sync --disable-quic --enable-unsafe-swiftshader --window-size=1280,720 \
    --app="http://127.0.0.1:$port/viewer.html?lib=$lib&img=/media/$file&frames=300" >"$tmp/chrome-$lib.log" 2>&1 &
  browser=$!; pids+=($browser)
  peak=0
  for _ in $(seq 1200); do
    [ -n "$(res '"medianMs"\|"error"')" ] && break
    kill -0 "$browser" 2>/dev/null || break
    m=$(tree_mb "$browser" || echo 0); ((m > peak)) && peak=$m; sleep 0.1
  done
  kill -- -"$browser" 2>/dev/null || kill "$browser" 2>/dev/null || true
  wait "$browser" 2>/dev/null || true
  if [ -n "$(res '"error"')" ]; then echo "$lib: $(res '"error"' | head -n1)"; continue; fi
  if [ -z "$(res medianMs)" ]; then
    echo "$lib: no result (Chromium still running: $(kill -0 "$browser" 2>/dev/null && echo yes || echo no), photo shown: $(res shownAt | head -n1 | grep -c shownAt)); Chromium said: $(grep -av 'dbus\|bus.cc\|ReadPixels' "$tmp/chrome-$lib.log" | tail -n 2 | tr '\n' ' ')"
    continue
  fi
  shown=$(res shownAt | head -n1 | sed 's/.*"shownAt":\([0-9]*\).*/\1/')
  read -r med p95 < <(res medianMs | head -n1 | sed 's/.*"medianMs":\([0-9.]*\),"p95Ms":\([0-9.]*\).*/\1 \2/')
  awk -v n="$lib (Chromium)" -v c=$((shown - t0)) -v m="$med" -v p="$p95" -v mem="$peak" 'BEGIN {
    printf "%-22s cold start %5d ms | turn median %.2f ms (%.0f fps), 95th percentile %.2f ms (%.0f fps) | peak memory %d MB\n", n, c, m, 1000 / m, p, 1000 / p, mem }'
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
