#!/usr/bin/env bash
# The launcher against the app's own start, side by side in one run: `./run.sh --headless --frames 1`
# when nothing changed, and `dotnet Orvane.App.dll` with the same arguments (goal: run.sh within 1.3x),
# then that a changed source file makes it build again.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
args=(--headless --frames 1 --data-dir "$data" --log-level warning)
app="$root/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll"
"$root/run.sh" "${args[@]}" >/dev/null 2>&1   # builds if needed, writes the stamp

now() { date +%s.%N; }
launcher=() direct=()
for i in 1 2 3 4 5 6 7; do
  start=$(now); "$root/run.sh" "${args[@]}" >/dev/null 2>"$data/err"; end=$(now)
  if grep -q "Building Orvane" "$data/err"; then echo "run $i rebuilt although nothing changed" >&2; exit 1; fi
  launcher+=("$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.3f", b - a }')")
  start=$(now); dotnet "$app" "${args[@]}" >/dev/null 2>&1; end=$(now)
  direct+=("$(awk -v a="$start" -v b="$end" 'BEGIN { printf "%.3f", b - a }')")
done
median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
l=$(median "${launcher[@]}") d=$(median "${direct[@]}")
echo "run.sh:  ${launcher[*]} s"
echo "the app: ${direct[*]} s"
awk -v l="$l" -v d="$d" -v load="$(cut -d' ' -f1-3 /proc/loadavg)" \
  'BEGIN { printf "median run.sh %.3f s, the app %.3f s: %.2fx (goal <= 1.3x), load %s\n", l, d, l / d, load }'

# a touched source file must lead to a build
touch "$root/src/Orvane.App/Program.cs"
"$root/run.sh" "${args[@]}" >/dev/null 2>"$data/err"
if grep -q "Building Orvane" "$data/err"; then echo "after a change: rebuilt (as it should)"; else echo "after a change: NOT rebuilt" >&2; exit 1; fi
