#!/usr/bin/env bash
# Runs ./test.sh beside twice as many busy processes as the machine has cores, the way a shared CI
# machine loads it, and prints the suite's summary line and how long it took.
#   bench/scripts/loaded-test.sh [LOG]      (default LOG: a temporary file, named at the end)
set -uo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
log="${1:-$(mktemp --suffix=.log)}"
busy=$(( $(nproc) * 2 ))
pids=()
for _ in $(seq "$busy"); do sh -c 'while :; do :; done' & pids+=($!); done
trap 'kill "${pids[@]}" 2>/dev/null' EXIT
start=$(date +%s)
"$root/test.sh" > "$log" 2>&1
status=$?
end=$(date +%s)
kill "${pids[@]}" 2>/dev/null
echo "$(tail -n 1 "$log") — ${busy} busy processes, $((end - start)) s, log: $log"
exit "$status"
