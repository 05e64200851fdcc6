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
# the game is compiled to native code and linked by the C compiler
command -v gcc >/dev/null 2>&1 || need+=(gcc libc6-dev)
if [ ${#need[@]} -gt 0 ]; then
  sudo=; [ "$(id -u)" = 0 ] || sudo=sudo
  $sudo apt-get update -qq
  # Ubuntu 24.04 and Debian 13 renamed the ALSA library package
  apt-cache show libasound2t64 >/dev/null 2>&1 && need=("${need[@]/#libasound2/libasound2t64}")
  $sudo apt-get install -y -qq --no-install-recommends "${need[@]}"
fi
# published compiled ahead to native code, so the first frame waits for neither the JIT nor the runtime's start.
# Published again only when the sources (code, content, build settings), the way of publishing or the SDK changed
# since the last publish.
rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
out=src/Velmora.Desktop/bin/published
publish=(-c Release -r "$rid" --self-contained true)
stamp_file="$out/.sources.sha256"
stamp=$( { dotnet --version; echo "$rid"; echo "${publish[*]}"
  find src content -type f ! -path '*/bin/*' ! -path '*/obj/*' -print0 | LC_ALL=C sort -z | xargs -0 sha256sum
  for f in ./*.props ./*.targets ./*.sln ./global.json ./NuGet.config; do [ ! -f "$f" ] || sha256sum "$f"; done; } | sha256sum | cut -d' ' -f1)
if [ -x "$out/Velmora.Desktop" ] && [ -f "$stamp_file" ] && [ "$(cat "$stamp_file")" = "$stamp" ]; then
  echo "velmora: the published game is up to date with the sources; starting it"
else
  echo "velmora: publishing the game from the changed sources (compiled to native code, this takes a minute or two)..."
  # a fresh folder: nothing of an older publish (another way of publishing leaves other files) is taken for up to date
  rm -rf "$out"
  dotnet publish src/Velmora.Desktop "${publish[@]}" -o "$out" --nologo -v q -clp:ErrorsOnly
  echo "$stamp" > "$stamp_file"
  echo "velmora: published; starting the game"
fi
# the game counts its start from here, not from the script's (which may have published it first)
VELMORA_LAUNCHED_MS=$(date +%s%3N) exec "$out/Velmora.Desktop" "$@"
