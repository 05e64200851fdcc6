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

# The game's and the solver's tests share their process-wide state and run one after another inside their process,
# so their longest parts run in processes of their own, beside the rest of the solution's tests (which takes every
# test the shards do not). A shard names its tests by the start of their namespace and class; "[A-G]" takes the
# classes whose names start with those letters, and "!name" leaves out a part another shard takes.
game=tests/Velmora.Tests/bin/Release/net10.0/Velmora.Tests.dll
solver=tests/Velmora.Solver.Tests/bin/Release/net10.0/Velmora.Solver.Tests.dll
shards=(
  "game Modes."
  "game Effects."
  "game Presentation."
  "game TurnFlow."
  "game Content.PlayableValueTests"
  "game Content. !Content.PlayableValueTests"
  "game Screens.[A-G]"
  "game Screens.[H-Z]"
  "solver GeneratorTests"
  "solver ProgramTests CommandLineTests"
  "solver WinRate PuzzleSet PuzzleMaker"
  "solver ShortestTests SearchTests"
)
# the names a part stands for: "Screens.[A-G]" is Screens.A .. Screens.G
expand() {
  if [[ $1 =~ ^(.*)\[([A-Z])-([A-Z])\]$ ]]; then
    local letter taking=
    for letter in {A..Z}; do
      [ "$letter" = "${BASH_REMATCH[2]}" ] && taking=1
      [ -n "$taking" ] && echo "${BASH_REMATCH[1]}$letter"
      [ "$letter" = "${BASH_REMATCH[3]}" ] && taking=
    done
  else
    echo "$1"
  fi
}
rest=()
logs=()
pids=()
for shard in "${shards[@]}"; do
  read -r kind parts <<<"$shard"
  if [ "$kind" = game ]; then dll=$game; ns=Velmora.Tests.; else dll=$solver; ns=Velmora.Solver.Tests.; fi
  take=()
  leave=()
  for part in $parts; do
    if [[ $part == !* ]]; then
      leave+=("FullyQualifiedName!~$ns${part#!}")
    else
      for name in $(expand "$part"); do
        take+=("FullyQualifiedName~$ns$name")
        rest+=("FullyQualifiedName!~$ns$name")
      done
    fi
  done
  filter=$(IFS='|'; echo "${take[*]}")
  if [ ${#leave[@]} -gt 0 ]; then filter="($filter)&$(IFS='&'; echo "${leave[*]}")"; fi
  log=$(mktemp)
  logs+=("$log")
  dotnet test "$dll" --nologo --filter "$filter" >"$log" 2>&1 &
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
