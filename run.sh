#!/usr/bin/env bash
# Starts Orvane on its embedded defaults; any arguments go to the app (see --help).
# Relative paths in the arguments are taken from the directory you run this from.
set -euo pipefail
root="$(cd "$(dirname "$0")" && pwd)"
"$root/scripts/deps.sh"
# The sample media of the viewer and the media demo (made once into .media/, a few seconds).
"$root/scripts/sample-media.sh" || echo "sample media could not be made; the media demo will say so" >&2
dotnet build "$root/src/Orvane.App/Orvane.App.csproj" -c Release -v quiet -nologo >&2
exec dotnet "$root/src/Orvane.App/bin/Release/net10.0/Orvane.App.dll" "$@"
