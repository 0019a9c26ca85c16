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
stamp=$(cd "$root" && find src Directory.Build.props Directory.Packages.props -type f \
  -not -path '*/bin/*' -not -path '*/obj/*' -printf '%P %s %T@\n' | LC_ALL=C sort | sha1sum | cut -d' ' -f1)
if [ "$rebuild" = 1 ] || [ ! -f "$app" ] || [ "$(cat "$stamp_file" 2>/dev/null)" != "$stamp" ]; then
  echo "Building Orvane…" >&2
  log=$(mktemp)
  # the build's output only when it fails
  if ! dotnet build "$root/src/Orvane.App/Orvane.App.csproj" -c Release -v quiet -nologo >"$log" 2>&1; then
    cat "$log" >&2; rm -f "$log"; exit 1
  fi
  rm -f "$log"
  echo "$stamp" > "$stamp_file"
fi
# the app's messages name the command that started it
export ORVANE_LAUNCHER="$0"
exec dotnet "$app" ${args[@]+"${args[@]}"}
