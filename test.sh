#!/usr/bin/env bash
# Installs what a fresh machine lacks, builds everything and runs every test.
set -euo pipefail
cd "$(dirname "$0")"

need=()
libs=$( (ldconfig -p || /sbin/ldconfig -p) 2>/dev/null || true)   # read once: grep -q on a pipe trips pipefail
has_lib() { grep -q "$1" <<<"$libs"; }
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)   # for xvfb-run
has_lib 'libGL.so.1' || need+=(libgl1 libglx-mesa0 libgl1-mesa-dri)
has_lib 'libXrandr.so.2' || need+=(libxrandr2 libxinerama1 libxcursor1 libxi6)
has_lib 'libasound.so.2' || need+=(libasound2)
command -v fc-match >/dev/null 2>&1 || need+=(fontconfig fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    # Ubuntu 24.04 and Debian 13 renamed the ALSA library package
    apt-cache show libasound2t64 >/dev/null 2>&1 && need=("${need[@]/#libasound2/libasound2t64}")
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "missing system packages: ${need[*]} (install them with apt-get)" >&2
  fi
fi

# one step restores and builds: a separate restore reads the whole solution a second time
dotnet build Velmora.sln --nologo -c Release -v q -clp:ErrorsOnly

# The game's tests share its process-wide state and run one after another inside their process, so their largest
# namespaces run in processes of their own, beside the rest of the solution's tests (which takes every test the
# shards do not).
game=tests/Velmora.Tests/bin/Release/net10.0/Velmora.Tests.dll
shards=("Modes" "Effects" "Presentation" "TurnFlow" "Content" "Screens")
rest=()
logs=()
pids=()
for shard in "${shards[@]}"; do
  filter=()
  for ns in $shard; do
    filter+=("FullyQualifiedName~Velmora.Tests.$ns.")
    rest+=("FullyQualifiedName!~Velmora.Tests.$ns.")
  done
  log=$(mktemp)
  logs+=("$log")
  (IFS='|'; exec dotnet test "$game" --nologo --filter "${filter[*]}" >"$log" 2>&1) &
  pids+=($!)
done
log=$(mktemp)
logs+=("$log")
(IFS='&'; exec dotnet test Velmora.sln --nologo -c Release --no-build -v q --filter "${rest[*]}" >"$log" 2>&1) &
pids+=($!)
set +e
rc=0
for pid in "${pids[@]}"; do
  wait "$pid" || rc=1
done
set -e
all=$(mktemp)
cat "${logs[@]}" | tee "$all"
log=$all
# one closing line over all test projects
awk '/(Passed|Failed)!/ {
       for (i = 1; i <= NF; i++) {
         if ($i == "Failed:")  { f += $(i+1) }
         if ($i == "Passed:")  { p += $(i+1) }
         if ($i == "Skipped:") { s += $(i+1) }
       }
     }
     END { gsub(",", "", p); printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
rm -f "$log" "${logs[@]}"
exit "$rc"
