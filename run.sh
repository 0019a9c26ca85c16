#!/usr/bin/env bash
# Starts Orvane on its embedded defaults; any arguments go to the app (see --help).
# Relative paths in the arguments are taken from the directory you run this from.
# The app is rebuilt only when something under src/ (or the build settings) changed since the last
# build; --rebuild forces a build.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
"$root/scripts/deps.sh"
# The sample media of the viewer and the media demo (made once into .media/, a few seconds).
"$root/scripts/sample-media.sh" || echo "sample media could not be made; the media demo will say so" >&2

rebuild=0
args=()
for a in "$@"; do
  if [ "$a" = "--rebuild" ]; then rebuild=1; else args+=("$a"); fi
done

app="$root/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll"
stamp_file="$root/src/Orvane.App/bin/Release/source-stamp"
# names, sizes and change times of every source file: cheap, and any edit changes it
# (bin/ and obj/ are pruned, not walked: they hold several times as many files as the sources)
stamp=$(cd "$root" && find src Directory.Build.props Directory.Packages.props \( -name bin -o -name obj \) -prune \
  -o -type f -printf '%P %s %T@\n' | LC_ALL=C sort | sha1sum | cut -d' ' -f1)
if [ "$rebuild" = 1 ] || [ ! -f "$app" ] || [ "$(cat "$stamp_file" 2>/dev/null)" != "$stamp" ]; then
  . "$root/scripts/steps.sh"
  step_line "Building Orvane…"
  log=$(step_log build)
  started=$SECONDS
  # the build's output only when it fails: its errors, and the log with the rest
  if ! DOTNET_NOLOGO=1 dotnet build "$root/src/Orvane.App/Orvane.App.csproj" -c Release -v quiet -nologo >"$log" 2>&1; then
    step_done "Building Orvane… failed; the whole output is in $log"
    grep -E ': (error|warning) ' "$log" | sort -u | head -n 30 >&2 || true
    exit 1
  fi
  rm -f "$log"
  step_done "Building Orvane… done in $((SECONDS - started)) s"
  echo "$stamp" > "$stamp_file"
fi
# the app's messages name the command that started it
export ORVANE_LAUNCHER="$0"
exec dotnet "$app" ${args[@]+"${args[@]}"}
