#!/usr/bin/env bash
# Start to first frame: the released game unpacked from its archive against `dotnet run` from a checkout, as a
# player starts each (a later start: the data folder made by one start before the measured ones).
#   bench/release/first-frame.sh [RUNS]      (default 5; needs out/release/rondavo-*-linux-x64.tar.gz and Xvfb)
# Per run: the wall time from the command to the game's exit after its first frame of the game scene
# (--bench-start), and the game's own figure for that frame in ms since its process started.
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-5}
archive=$(ls -t out/release/rondavo-[0-9]*-linux-x64.tar.gz | head -1)
dir=$(mktemp -d)
xvfb=
cleanup() { [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true; rm -rf "$dir"; }
trap cleanup EXIT
tar -C "$dir" -xzf "$archive"
game=$(echo "$dir"/rondavo-*-linux-x64)
for n in $(seq 80 180); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=$n; break; fi
done
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
sleep 1
export DISPLAY=":$display"
dotnet build src/Rondavo.Desktop -c Debug -nologo -v quiet >/dev/null

measure() {
  local label=$1; shift
  local data=$dir/data-$label
  "$@" --bench-start --data "$data" >/dev/null 2>&1
  local walls=() inside=()
  for _ in $(seq "$runs"); do
    local t0 t1 out
    t0=$(date +%s%N)
    out=$("$@" --bench-start --data "$data" 2>&1)
    t1=$(date +%s%N)
    walls+=($(( (t1 - t0) / 1000000 )))
    inside+=("$(sed -nE 's/^stage first frame of the game scene: ([0-9]+)\.[0-9]+ ms.*/\1/p' <<< "$out")")
  done
  local sw si
  sw=$(printf '%s\n' "${walls[@]}" | sort -n | tr '\n' ' ')
  si=$(printf '%s\n' "${inside[@]}" | sort -n | tr '\n' ' ')
  echo "$label: command to exit after the first frame, ms (sorted): $sw| first frame of the game scene after its process started, ms: $si"
}
echo "load: $(cut -d' ' -f1-3 /proc/loadavg); $(nproc) cores; $(basename "$archive")"
measure archive "$game/Rondavo"
measure dotnet-run dotnet run --project src/Rondavo.Desktop --no-launch-profile --
