#!/usr/bin/env bash
# Installs the window libraries a fresh machine lacks, then starts the game.
set -euo pipefail
cd "$(dirname "$0")"
need=()
ldconfig -p 2>/dev/null | grep -q 'libGL.so.1' || need+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
ldconfig -p 2>/dev/null | grep -q 'libXrandr.so.2' || need+=(libxrandr2 libxinerama1 libxcursor1 libxi6)
ldconfig -p 2>/dev/null | grep -q 'libasound.so.2' || need+=(libasound2)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then apt-get update -qq && apt-get install -y -qq --no-install-recommends "${need[@]}";
  else sudo apt-get install -y --no-install-recommends "${need[@]}"; fi
fi
exec dotnet run --project src/Velmora.Desktop -c Release -- "$@"
