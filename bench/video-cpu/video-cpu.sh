#!/usr/bin/env bash
# CPU of playing one 4K H.264 360° video in a 1280x720 window: Orvane's viewer, VLC and ffplay, one after the
# other in one run, each on its own Xvfb, as a share of one core (user + system of the whole process, from /proc).
# Usage: bench/video-cpu/video-cpu.sh [SECONDS] [MEDIA_DIR]   (media from scripts/sample-media.sh --big DIR)
# Installs the peers (Debian's vlc, ffmpeg's ffplay) when missing; nothing of theirs is used by the app.
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-10}
media=${2:-.media}
clip="$media/video-360-3840x1920.mp4"
[ -s "$clip" ] || { echo "no $clip: run scripts/sample-media.sh --big $media" >&2; exit 2; }
dll=${ORVANE_APP_DLL:-src/Orvane.App/bin/Release/net10.0/Orvane.App.dll}
[ -f "$dll" ] || dotnet build src/Orvane.App/Orvane.App.csproj -c Release -nologo -v quiet
command -v vlc >/dev/null && command -v ffplay >/dev/null ||
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends vlc vlc-bin ffmpeg >/dev/null
tmp=$(mktemp -d)
chmod 755 "$tmp"
xvfb_pid= pid=
cleanup() {
  [ -n "$pid" ] && kill "$pid" 2>/dev/null || true
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  [ -n "${KEEP_LOGS:-}" ] && cp "$tmp"/*.log /tmp/ 2>/dev/null; rm -rf "$tmp"
}
trap cleanup EXIT
# The clip is 4 s: a longer copy of it (same stream, no new encoding) so that every player plays all the time.
long="$tmp/video-360-3840x1920-long.mp4"
ffmpeg -nostdin -v error -stream_loop 9 -i "$clip" -c copy "$long"

exec 3<> "$tmp/display"
Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
export DISPLAY=":$(head -n1 "$tmp/display")"
ticks=$(getconf CLK_TCK)
cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

declare -A share
measure() { # name command...
  local name=$1; shift
  "$@" >"$tmp/$name.log" 2>&1 &
  pid=$!
  sleep 4   # start-up and the first frames are not playback
  if ! kill -0 "$pid" 2>/dev/null; then echo "$name stopped early:" >&2; cat "$tmp/$name.log" >&2; exit 1; fi
  local t0 c0 t1 c1
  t0=$(date +%s.%N); c0=$(cpu_ticks "$pid")
  sleep "$seconds"
  t1=$(date +%s.%N); c1=$(cpu_ticks "$pid")
  kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; pid=
  share[$name]=$(awk -v c=$((c1 - c0)) -v hz="$ticks" -v t0="$t0" -v t1="$t1" 'BEGIN { printf "%.1f", 100 * c / hz / (t1 - t0) }')
  printf '%-8s %6s%% of one core over %s s (load %s)\n' "$name" "${share[$name]}" "$seconds" "$(cut -d' ' -f1-3 /proc/loadavg)"
}

measure orvane dotnet "$dll" --scene 1 --video "$(realpath "$long")" --window 1280x720 --data-dir "$tmp/data" --log-level warning
# VLC refuses to run as root: then it runs as nobody
as_user=()
[ "$(id -u)" = 0 ] && as_user=(env HOME="$tmp" setpriv --reuid=65534 --regid=65534 --clear-groups)
measure vlc "${as_user[@]}" vlc -I dummy -v --no-audio --width 1280 --height 720 --no-video-title-show --no-osd --play-and-exit "$long"
measure ffplay ffplay -an -x 1280 -y 720 -autoexit -loglevel error "$long"
awk -v o="${share[orvane]}" -v v="${share[vlc]}" -v f="${share[ffplay]}" \
  'BEGIN { printf "Orvane / VLC: %.2fx (goal <= 2x), Orvane / ffplay: %.2fx\n", o / v, o / f }'
