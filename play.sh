#!/usr/bin/env bash
# Starts the game in a window. Any options are passed on (try --help).
# The game runs from out/game, published there compiled ahead of time (see Directory.Build.targets); a publish
# with nothing changed since the last one takes a few seconds.
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK is needed: https://dot.net (dotnet on PATH)" >&2
  exit 1
fi
mkdir -p out
if ! dotnet publish src/CragRescue -c Release -o out/game --nologo -v quiet >out/publish.log 2>&1; then
  cat out/publish.log >&2
  echo "the game did not build (the errors are above; the whole output is in out/publish.log)" >&2
  exit 1
fi
exec dotnet out/game/CragRescue.dll "$@"
