#!/usr/bin/env bash
# Runs every test of the game. On a fresh Debian/Ubuntu machine it first installs what the window and
# video tests need (as root, or through sudo when it is there).
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
if [ ${#need[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
  sudo_cmd=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo_cmd="sudo"; else
      echo "missing: ${need[*]} (install them, or run as root); the tests that need them are skipped" >&2
      need=()
    fi
  fi
  if [ ${#need[@]} -gt 0 ]; then
    $sudo_cmd apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq "${need[@]}" >/dev/null
  fi
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK is needed: https://dot.net (dotnet on PATH)" >&2
  exit 1
fi

dotnet test CragRescue.slnx -c Release "$@"
