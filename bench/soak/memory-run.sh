#!/usr/bin/env bash
# The window's memory over a long run, split by kind from /proc/PID/smaps every minute.
#   bench/soak/memory-run.sh demo|autoplay MINUTES OUT.tsv [GAME_DIR] [-- GAME OPTIONS]
# GAME_DIR: a build folder or a published game (default: the Release build of src/Rondavo.Desktop). The game runs
# focused under openbox on an Xvfb display of its own, with its embedded server, in a fresh data folder; at the end
# it gets SIGTERM and the time it took to quit is printed. Columns: minute, load average, CPU seconds used, kinds
# in MiB (see smaps_split.py); bench/soak/slopes.py reads the file. The game's log is kept beside it (OUT.tsv.game.log).
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
mode=$1 minutes=$2 out=$3
game=${4:-$here/../../src/Rondavo.Desktop/bin/Release/net10.0}
shift $(( $# >= 4 ? 4 : $# ))
[ "${1:-}" = "--" ] && shift
source "$here/display.sh"
start_run
case $mode in
  demo) args=(--demo) ;;
  autoplay) args=(--autoplay 1) ;;
  *) echo "mode: demo or autoplay" >&2; exit 2 ;;
esac
# shellcheck disable=SC2046
$(game_command "$game") --data "$data" "${args[@]}" "$@" >"$out.log" 2>&1 &
pid=$!
tick=$(getconf CLK_TCK)
{ printf 'minute\tload\tcpu_s\t'; "$here/smaps_split.py" --gc --header; } >"$out"
start=$(date +%s)
for ((m = 0; m <= minutes; m++)); do
  # Sample m minutes after the start.
  while [ $(( $(date +%s) - start )) -lt $((m * 60)) ]; do sleep 1; done
  kill -0 "$pid" 2>/dev/null || { echo "the game ended early" >&2; break; }
  read -r -a st < <(sed 's/.*) //' "/proc/$pid/stat")
  cpu=$(( st[11] + st[12] ))
  printf '%d\t%s\t%.1f\t%s\n' "$m" "$(cut -d' ' -f1 /proc/loadavg)" "$(echo "$cpu / $tick" | bc -l)" "$("$here/smaps_split.py" --gc "$pid")" >>"$out"
done
t0=$(date +%s.%N)
kill -TERM "$pid" 2>/dev/null || true
wait "$pid" || true
echo "quit after SIGTERM in $(echo "$(date +%s.%N) - $t0" | bc) s" | tee -a "$out.log"
# The game's own log (its "memory:" lines every ten minutes) before the data folder goes.
cp "$data/Log.txt" "$out.game.log" 2>/dev/null || true
