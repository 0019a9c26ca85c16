#!/usr/bin/env bash
# Resident memory of the balloon hunt through one catch, in a window on an Xvfb of its own (Mesa llvmpipe):
# the figure on the map before the camera opens, the peak (VmHWM) and the figure back on the map after the
# catch, for this tree's build and, with --before REF, for that commit built beside it, in the same run.
# Usage: bench/scripts/hunt-memory.sh [--runs N] [--before REF] [--screen WxH] [--keep DIR]
# --keep DIR leaves each run's log, samples and /proc/PID/smaps at the end in DIR.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs=1 before= screen=1280x720 keep=
while [ $# -gt 0 ]; do
    case "$1" in
        --runs) runs=$2; shift 2 ;;
        --before) before=$2; shift 2 ;;
        --screen) screen=$2; shift 2 ;;
        --keep) keep=$2; mkdir -p "$keep"; shift 2 ;;
        *) echo "unknown option $1" >&2; exit 1 ;;
    esac
done
script="$root/bench/scripts/hunt-one-catch.jsonl"
tmp=$(mktemp -d)
xvfb_pid= app_pid=
cleanup() {
    [ -n "$app_pid" ] && kill "$app_pid" 2>/dev/null || true
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$tmp"
}
trap cleanup EXIT

build() { dotnet build "$1/src/Orvane.App/Orvane.App.csproj" -c Release -m:4 -nologo -v quiet >"$tmp/build.log" 2>&1 || { cat "$tmp/build.log"; exit 1; }; }
after_dll="$root/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll"
build "$root"
builds=(after)
if [ -n "$before" ]; then
    # the older commit in a folder of its own (kept between runs of this script)
    rev=$(git -C "$root" rev-parse --short "$before")
    before_dir="${TMPDIR:-/tmp}/orvane-before-$rev"
    if [ ! -f "$before_dir/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll" ]; then
        rm -rf "$before_dir"; mkdir -p "$before_dir"
        git -C "$root" archive "$rev" | tar -x -C "$before_dir"
        build "$before_dir"
    fi
    before_dll="$before_dir/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll"
    builds=(before after)
fi

exec 3<> "$tmp/display"
Xvfb -displayfd 3 -screen 0 "${screen}x24" -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
display=":$(head -n1 "$tmp/display")"

kb() { awk -v k="$1:" '$1 == k { print $2 }' "/proc/$app_pid/status" 2>/dev/null || echo 0; }
logged() { grep -q "tap_text \"$1\"" "$tmp/app.log"; }

# one run: sets result to "map-before-camera peak end" in MB
result=
measure() {
    local dll=$1 name=$2 on_map=0 deadline=$((SECONDS + 120))
    rm -rf "$tmp/data"
    DISPLAY=$display dotnet "$dll" --scene 2 --data-dir "$tmp/data" --ar simulated --input-script "$script" >"$tmp/app.log" 2>&1 &
    app_pid=$!
    : >"$tmp/samples"
    while ! logged "返回地圖"; do
        kill -0 "$app_pid" 2>/dev/null || { echo "$name: the app stopped early:" >&2; tail -20 "$tmp/app.log" >&2; exit 1; }
        [ $SECONDS -lt $deadline ] || { echo "$name: no catch within 120 s" >&2; tail -20 "$tmp/app.log" >&2; exit 1; }
        [ "$on_map" = 0 ] && logged "打開相機" && on_map=$(kb VmRSS) && on_map=${on_map:-0}
        echo "$SECONDS $(kb VmRSS)" >>"$tmp/samples"
        sleep 0.2
    done
    # back on the map: let the map settle and the collector run
    sleep 6
    local end peak
    end=$(kb VmRSS); peak=$(kb VmHWM)
    if [ -n "$keep" ]; then
        local k="$keep/$name-$(date +%H%M%S)"
        mkdir -p "$k"; cp "$tmp/app.log" "$tmp/samples" "$k/"; cp "/proc/$app_pid/smaps" "$k/smaps"
    fi
    kill "$app_pid" 2>/dev/null || true
    wait "$app_pid" 2>/dev/null || true
    app_pid=
    result="$((on_map / 1024)) $((peak / 1024)) $((end / 1024))"
}

printf '%-4s %-7s %18s %10s %18s   %s\n' run build "map, before camera" "peak" "map, after catch" "load (1, 5, 15 min)"
for r in $(seq "$runs"); do
    for b in "${builds[@]}"; do
        dll=$after_dll; [ "$b" = before ] && dll=$before_dll
        measure "$dll" "$b"
        read -r map peak end <<<"$result"
        printf '%-4s %-7s %15s MB %7s MB %15s MB   %s\n' "$r" "$b" "$map" "$peak" "$end" "$(uptime | sed 's/.*load average: //')"
    done
done
echo "goal: peak ≤ 350 MB"
