#!/usr/bin/env bash
# How long ./run.sh takes to start the app when nothing changed (goal: under 1.5 s of wall time for
# `./run.sh --headless --frames 1`), and that a change to a source file makes it build again.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
run() { "$root/run.sh" --headless --frames 1 --data-dir "$data" --log-level warning "$@"; }

run >/dev/null 2>&1   # builds if needed, writes the stamp
best=""
for i in 1 2 3 4 5; do
  start=$(date +%s.%N)
  run >/dev/null 2>"$data/err"
  end=$(date +%s.%N)
  if grep -q "Building Orvane" "$data/err"; then echo "run $i rebuilt although nothing changed" >&2; exit 1; fi
  t=$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.2f", b - a }')
  echo "run $i: ${t} s"
  if [ -z "$best" ] || awk -v t="$t" -v b="$best" 'BEGIN { exit !(t < b) }'; then best=$t; fi
done
echo "best second start: ${best} s (goal < 1.5 s)"

# a touched source file must lead to a build
touch "$root/src/Orvane.App/Program.cs"
run >/dev/null 2>"$data/err"
if grep -q "Building Orvane" "$data/err"; then echo "after a change: rebuilt (as it should)"; else echo "after a change: NOT rebuilt" >&2; exit 1; fi
