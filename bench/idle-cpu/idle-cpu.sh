#!/usr/bin/env bash
# CPU of the whole app process, as a share of one core, over a still screen in a window under Xvfb:
# the hunt's welcome screen and the launcher. Usage: bench/idle-cpu/idle-cpu.sh [SECONDS] [-- extra app options]
set -euo pipefail
cd "$(dirname "$0")/../.."
seconds=${1:-10}
shift || true
[ "${1:-}" = "--" ] && shift
extra=("$@")
# ORVANE_APP_DLL measures another build (an older one, for a before-and-after)
dll=${ORVANE_APP_DLL:-src/Orvane.App/bin/Release/net10.0/Orvane.App.dll}
[ -f "$dll" ] || [ -n "${ORVANE_APP_DLL:-}" ] || dotnet build src/Orvane.App/Orvane.App.csproj -c Release -m:4 -nologo -v quiet
tmp=$(mktemp -d)
xvfb_pid=
app_pid=
cleanup() {
    [ -n "$app_pid" ] && kill "$app_pid" 2>/dev/null || true
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$tmp"
}
trap cleanup EXIT

# an X server of our own; it reports the display it took
exec 3<> "$tmp/display"
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
for _ in $(seq 50); do [ -s "$tmp/display" ] && break; sleep 0.1; done
display=":$(head -n1 "$tmp/display")"
ticks=$(getconf CLK_TCK)

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }

measure() {
    local name=$1; shift
    DISPLAY=$display dotnet "$dll" --data-dir "$tmp/$name" --log-level warning "$@" "${extra[@]}" >"$tmp/$name.log" 2>&1 &
    app_pid=$!
    # start-up (JIT, the embedded backend, first frames) is not the still screen
    sleep 8
    if ! kill -0 "$app_pid" 2>/dev/null; then echo "$name: the app stopped early:"; cat "$tmp/$name.log"; exit 1; fi
    local t0 c0 t1 c1
    t0=$(date +%s.%N); c0=$(cpu_ticks "$app_pid")
    sleep "$seconds"
    t1=$(date +%s.%N); c1=$(cpu_ticks "$app_pid")
    kill "$app_pid" 2>/dev/null || true
    wait "$app_pid" 2>/dev/null || true
    app_pid=
    awk -v n="$name" -v c=$((c1 - c0)) -v hz="$ticks" -v t0="$t0" -v t1="$t1" \
        'BEGIN { printf "%-28s %6.1f%% of one core over %.1f s\n", n, 100 * c / hz / (t1 - t0), t1 - t0 }'
}

measure "hunt welcome (540x960)" --scene 2
measure "launcher (1280x720)"
