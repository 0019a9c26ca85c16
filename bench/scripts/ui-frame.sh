#!/usr/bin/env bash
# The UI's frame with 2,000 cards, before and after, side by side in one run: the engine at REV (a
# commit, default the one before the UI frame work) and the work tree, both timed by this tree's
# `Velto.UI.Bench --frames`, taking turns ROUNDS times (default 3) on one Xvfb each; prints every
# figure, the medians of the rounds and the ratio after / before. Goals: unchanged full frame
# < 2.5 ms, 200 captions changed < 4 ms.
#   bench/scripts/ui-frame.sh [REV] [ROUNDS] [FRAMES]
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
rev="${1:-00c6084}" rounds="${2:-3}" frames="${3:-400}"
before=$(mktemp -d)
out=$(mktemp -d)
trap 'rm -rf "$before" "$out"' EXIT
git -C "$root" archive "$rev" | tar -x -C "$before"
# the same timing code for both engines
cp "$root"/bench/Velto.UI.Bench/{FrameTimes.cs,Program.cs,CardWall.cs,BenchFonts.cs} "$before/bench/Velto.UI.Bench/"
for tree in "$before" "$root"; do
  dotnet build "$tree/bench/Velto.UI.Bench" -c Release -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
done
dll=bench/Velto.UI.Bench/bin/Release/net10.0/Velto.UI.Bench.dll
run() { xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$1/$dll" --frames "$frames" | grep -v '^  phases'; }
for i in $(seq 1 "$rounds"); do
  echo "round $i, load $(cut -d' ' -f1-3 /proc/loadavg)"
  run "$before" | tee "$out/before.$i" | sed 's/^/  before: /'
  run "$root" | tee "$out/after.$i" | sed 's/^/  after:  /'
done
echo "medians of the rounds' medians (ms), load now $(cut -d' ' -f1-3 /proc/loadavg):"
for case in "empty frame" "full frame, unchanged" "full frame, 200 captions changed" "CPU side, 200 captions changed"; do
  med() { grep -h "^$case" "$out"/"$1".* | sed 's/.*median \([0-9.]*\) ms, p95 \([0-9.]*\).*/\1 \2/' |
    sort -n | awk '{ m[NR] = $1; p[NR] = $2 } END { printf "%s %s", m[int((NR + 1) / 2)], p[int((NR + 1) / 2)] }'; }
  read -r b bp <<<"$(med before)"; read -r a ap <<<"$(med after)"
  awk -v c="$case" -v b="$b" -v a="$a" -v bp="$bp" -v ap="$ap" \
    'BEGIN { printf "  %-34s before %6.3f (p95 %6.3f)  after %6.3f (p95 %6.3f)  %.2fx\n", c, b, bp, a, ap, a / b }'
done
