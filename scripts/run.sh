#!/usr/bin/env bash
# Installs what the game needs on a fresh Debian machine with the .NET SDK, then builds and starts it
# in a window with its embedded server. Extra arguments go to the game (--offline, --server URL).
set -euo pipefail
cd "$(dirname "$0")/.."
PACKAGES=(fonts-noto-cjk fonts-dejavu-core libasound2)
missing=()
for p in "${PACKAGES[@]}"; do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
if [ ${#missing[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}"
fi
exec dotnet run --project src/Ghostlane -c Release -- "$@"
