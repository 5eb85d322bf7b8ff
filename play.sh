#!/usr/bin/env bash
# Starts the game in a window. Any options are passed on (try --help).
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK is needed: https://dot.net (dotnet on PATH)" >&2
  exit 1
fi
exec dotnet run -c Release --project src/CragRescue -- "$@"
