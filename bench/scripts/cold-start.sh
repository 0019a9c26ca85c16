#!/usr/bin/env bash
# Cold start to the first photo, Orvane before and after a change and Pannellum (Chromium) as the peer, in one
# run: process launch to the 8192x4096 photo on screen in a 1280x720 window (as web-viewers.sh measures it),
# each started N times, before and after taking turns; prints every figure and the medians (goal: 0.8 s).
# Usage: bench/scripts/cold-start.sh [BEFORE_TREE] [N] [MEDIA_DIR]
#   BEFORE_TREE: another copy of the repository with its Release build (e.g. `git worktree add /tmp/before main`,
#   then `dotnet build /tmp/before/src/Orvane.App -c Release`); without one only this tree's build runs.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
here="$root/bench/web-viewers"
before=${1:-}
n=${2:-5}
media="$(realpath "${3:-$root/.media}")"
file=pano-360-8192x4096.jpg
[ -s "$media/$file" ] || { echo "no $media/$file: run scripts/sample-media.sh --big $media" >&2; exit 2; }
app=src/Orvane.App/bin/Release/net10.0/Orvane.App.dll
[ -f "$root/$app" ] || dotnet build "$root/src/Orvane.App" -c Release -nologo -v quiet
builds=(after) dlls=("$root/$app")
if [ -n "$before" ]; then
  [ -f "$before/$app" ] || { echo "no build in $before: dotnet build $before/src/Orvane.App -c Release" >&2; exit 2; }
  builds=(before after) dlls=("$before/$app" "$root/$app")
fi
. "$here/common.sh"
peers_install
peers_start

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
echo "cold start to $file, $n starts each, load $(load_now)"
declare -A figures
o_sample=0
for i in $(seq "$n"); do
  for b in "${!builds[@]}"; do
    orvane_open "${dlls[$b]}" "$file"
    orvane_close
    figures[${builds[$b]}]+="${o_cold:-99999} "
  done
done
p=()
for i in $(seq "$n"); do
  web_open pannellum "$file" 1
  [ -n "$w_error" ] && { echo "pannellum: $w_error"; continue; }
  p+=("$w_cold")
done
for b in "${builds[@]}"; do
  # shellcheck disable=SC2086
  printf '%-22s %s ms: median %d ms\n' "Orvane $b" "${figures[$b]% }" "$(median ${figures[$b]})"
done
((${#p[@]})) && printf '%-22s %s ms: median %d ms\n' "Pannellum (Chromium)" "${p[*]}" "$(median "${p[@]}")"
# shellcheck disable=SC2086
last=$(median ${figures[after]})
((${#p[@]})) && awk -v o="$last" -v w="$(median "${p[@]}")" 'BEGIN { printf "Orvane / Pannellum: %.2fx; goal 800 ms: %s\n", o / w, o <= 800 ? "met" : "not met" }'
echo "load after: $(load_now)"
