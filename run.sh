#!/usr/bin/env bash
# Installs the window libraries a fresh machine lacks, then starts the game.
set -euo pipefail
cd "$(dirname "$0")"
need=()
libs=$( (ldconfig -p || /sbin/ldconfig -p) 2>/dev/null || true)   # read once: grep -q on a pipe trips pipefail
has_lib() { grep -q "$1" <<<"$libs"; }
has_lib 'libGL.so.1' || need+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
has_lib 'libXrandr.so.2' || need+=(libxrandr2 libxinerama1 libxcursor1 libxi6)
has_lib 'libasound.so.2' || need+=(libasound2)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  sudo=; [ "$(id -u)" = 0 ] || sudo=sudo
  $sudo apt-get update -qq
  # Ubuntu 24.04 and Debian 13 renamed the ALSA library package
  apt-cache show libasound2t64 >/dev/null 2>&1 && need=("${need[@]/#libasound2/libasound2t64}")
  $sudo apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
# published with ReadyToRun code, so the first frame does not wait for the JIT
rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
out=src/Velmora.Desktop/bin/published
dotnet publish src/Velmora.Desktop -c Release -r "$rid" --self-contained false -o "$out" --nologo -v q -clp:ErrorsOnly
exec "$out/Velmora.Desktop" "$@"
