# Shared by the viewer benchmarks (web-viewers.sh, bench/scripts/cold-start.sh); sourced, not run.
# Needs: here (this folder), media (the sample media folder). Sets tmp and DISPLAY, and port once serving.

# Chromium (Debian) and the web viewers (npm, into node_modules) when missing: nothing of theirs is used by the app
peers_install() {
  command -v chromium >/dev/null || DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends chromium >/dev/null
  [ -d "$here/node_modules/pannellum" ] || (cd "$here" && npm ci --no-audit --no-fund --loglevel=error >/dev/null)
}

tmp=$(mktemp -d)
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill -- -"$p" 2>/dev/null || kill "$p" 2>/dev/null || true; done
  sleep 1
  rm -rf "$tmp" 2>/dev/null || true
}
trap cleanup EXIT

# an Xvfb of our own (1920x1080) and the page server on 127.0.0.1
peers_start() {
  exec 3<> "$tmp/display"
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  pids+=($!)
  for _ in $(seq 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -n1 "$tmp/display")"
  node "$here/serve.mjs" "$media" "$tmp/port" > "$tmp/results" 2>"$tmp/serve.log" &
  pids+=($!)
  for _ in $(seq 50); do [ -s "$tmp/port" ] && break; sleep 0.1; done
  port=$(cat "$tmp/port")
}

now_ms() { date +%s%3N; }
# resident memory of a process tree in MB: PSS added up (shared pages counted once)
tree_mb() {
  local all=("$1") p
  for p in $(pgrep -s "$(ps -o sid= -p "$1" | tr -d ' ')" 2>/dev/null); do all+=("$p"); done
  printf '%s\n' "${all[@]}" | sort -u | while read -r p; do awk '/^Pss:/ { s += $2 } END { print s + 0 }' "/proc/$p/smaps_rollup" 2>/dev/null; done |
    awk '{ s += $1 } END { printf "%.0f", s / 1024 }'
}

# Orvane's host-fed viewer on one photo as a returning user (the landscape tutorial of the first run seen: it
# would play a video over the photo). orvane_open DLL FILE [TEXTURE_LIMIT]: starts it and waits for the photo;
# sets o_cold (ms from launch to the photo on screen, or empty), o_peak (MB while starting; with o_sample=0 it is
# not sampled, which keeps the sampling's own work off a cold start measured alone), o_log and o_app (its pid,
# still running: orvane_close ends it).
orvane_open() {
  local dll=$1 file=$2 cap=${3:-} data t0 shown_line
  data=$(mktemp -d -p "$tmp")
  echo "{\"MediaNodes\":[{\"MediaURL\":\"$media/$file\",\"MediaType\":1,\"Connections\":[]}]}" > "$data/tour.json"
  echo '{"strings":{"Release Date":"2021 07 12"},"ints":{},"floats":{}}' > "$data/prefs.json"
  t0=$(now_ms)
  VELTO_MAX_TEXTURE_SIZE=$cap setsid dotnet "$dll" --scene 1 --json "$data/tour.json" --window 1280x720 \
    --data-dir "$data" --log-level info > "$data/orvane.log" 2>&1 &
  o_app=$!; pids+=($o_app)
  o_log="$data/orvane.log"
  o_peak=0
  local m
  for _ in $(seq 200); do
    grep -q "after photo blit" "$o_log" && break
    if [ "${o_sample:-1}" = 1 ]; then m=$(tree_mb "$o_app" || echo 0); ((m > o_peak)) && o_peak=$m; fi
    sleep 0.05
  done
  shown_line=$(grep -m1 "after photo blit" "$o_log" || true)
  o_cold=""
  # + one frame at 60 Hz: the photo is drawn in the frame after it is set
  [ -n "$shown_line" ] && o_cold=$(( $(date -d "${shown_line%% *}" +%s%3N) - t0 + 17 ))
  return 0
}
orvane_close() { kill "$o_app" 2>/dev/null || true; wait "$o_app" 2>/dev/null || true; }

# One web viewer in Chromium (--app window 1280x720). web_open LIB FILE FRAMES: starts it and waits for its
# result; sets w_cold (ms from launch to the photo on screen), w_med/w_p95 (turn frame times, ms), w_peak (MB)
# and w_error (why there is no result, or empty).
web_open() {
  local lib=$1 file=$2 frames=$3 t0 browser m shown
  local as_root=(); [ "$(id -u)" = 0 ] && as_root=(--no-sandbox)
  # only the results this start posts (the server appends every result to one file)
  local from; from=$(($(wc -l < "$tmp/results") + 1))
  res() { tail -n +"$from" "$tmp/results" | grep -a "\"lib\":\"$lib\"" | grep -a "$1" || true; }
  t0=$(now_ms)
  setsid chromium "${as_root[@]}" --user-data-dir="$(mktemp -d -p "$tmp")" --no-first-run --disable-background-networking \
    --disable-component-update --disable-sync --disable-quic --enable-unsafe-swiftshader --window-size=1280,720 \
    --app="http://127.0.0.1:$port/viewer.html?lib=$lib&img=/media/$file&frames=$frames" >"$tmp/chrome-$lib.log" 2>&1 &
  browser=$!; pids+=($browser)
  w_peak=0 w_cold="" w_med="" w_p95="" w_error=""
  for _ in $(seq 1200); do
    [ -n "$(res '"medianMs"\|"error"')" ] && break
    kill -0 "$browser" 2>/dev/null || break
    m=$(tree_mb "$browser" || echo 0); ((m > w_peak)) && w_peak=$m; sleep 0.1
  done
  local alive=no; kill -0 "$browser" 2>/dev/null && alive=yes
  kill -- -"$browser" 2>/dev/null || kill "$browser" 2>/dev/null || true
  wait "$browser" 2>/dev/null || true
  if [ -n "$(res '"error"')" ]; then w_error=$(res '"error"' | head -n1); return 0; fi
  if [ -z "$(res medianMs)" ]; then
    w_error="no result (Chromium still running: $alive, photo shown: $(res shownAt | head -n1 | grep -c shownAt)); Chromium said: $(grep -av 'dbus\|bus.cc\|ReadPixels' "$tmp/chrome-$lib.log" | tail -n 2 | tr '\n' ' ')"
    return 0
  fi
  shown=$(res shownAt | head -n1 | sed 's/.*"shownAt":\([0-9]*\).*/\1/')
  w_cold=$((shown - t0))
  read -r w_med w_p95 < <(res medianMs | head -n1 | sed 's/.*"medianMs":\([0-9.]*\),"p95Ms":\([0-9.]*\).*/\1 \2/')
  return 0
}

load_now() { cut -d' ' -f1-3 /proc/loadavg; }
