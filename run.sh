#!/usr/bin/env bash
# Starts Orvane on its embedded defaults; any arguments go to the app (see --help).
set -euo pipefail
cd "$(dirname "$0")"
./scripts/deps.sh
dotnet build src/Orvane.App/Orvane.App.csproj -c Release -v quiet -nologo >&2
exec dotnet src/Orvane.App/bin/Release/net10.0/Orvane.App.dll "$@"
