#!/usr/bin/env bash
# CPU and frame rate of the window in front, unfocused and minimised, the first frame after the focus comes back,
# and a quit signal while minimised.
#   bench/soak/pacing-run.sh [GAME_DIR] [SECONDS] [-- GAME OPTIONS]
# The busy lot (--demo: a full lot, four cars driving) on an Xvfb display of its own under openbox. The focus is
# taken away by a second window (xmessage, beside the game, so the game stays in view), the window is minimised
# with `xdotool windowminimize` and brought back with `xdotool windowactivate`. Each state is measured for SECONDS
# (default 30) after 3 s to settle; CPU from /proc/PID/stat, frames from the game's log ("...; in front 30.0 s,
# 1800 frames drawn"), the first frame back from the log line "first frame in front drawn at T".
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
game=${1:-$here/../../src/Rondavo.Desktop/bin/Release/net10.0}
seconds=${2:-30}
shift $(( $# >= 2 ? 2 : $# )) || true
[ "${1:-}" = "--" ] && shift
source "$here/display.sh"
start_run
# shellcheck disable=SC2046
$(game_command "$game") --data "$data" --demo "$@" >"$data/stdout" 2>&1 &
pid=$!
win=$(game_window "$pid")
tick=$(getconf CLK_TCK)
cpu() { read -r -a st < <(sed 's/.*) //' "/proc/$pid/stat"); echo $(( st[11] + st[12] )); }
measure() { # name: CPU over SECONDS after 3 s to settle, as % of a core
  sleep 3
  local c0 t0 c1 t1
  c0=$(cpu); t0=$(date +%s.%N)
  sleep "$seconds"
  c1=$(cpu); t1=$(date +%s.%N)
  printf '%-12s CPU %5.2f %% of a core  (load average %s)\n' "$1" "$(echo "100 * ($c1 - $c0) / $tick / ($t1 - $t0)" | bc -l)" "$(cut -d' ' -f1-3 /proc/loadavg)"
}
sleep 10 # the demo's cars go out
xdotool windowactivate --sync "$win" || echo "(windowactivate failed)"
measure "in front"
xmessage -geometry 340x120+920+40 "another window has the focus" &
other=$!
measure "unfocused"
xdotool windowminimize --sync "$win"
measure "minimised"
# Back to the front: from the activation to the first frame drawn in front.
t_back=$(date +%s.%N)
kill "$other" 2>/dev/null || true
xdotool windowactivate --sync "$win" || echo "(windowactivate failed)"
sleep 2
drawn=$( (grep -o 'first frame in front drawn at [0-9.]*' "$data/Log.txt" || true) | tail -1 | awk '{print $NF}')
[ -n "$drawn" ] && printf 'first frame in front %.1f ms after xdotool windowactivate began\n' "$(echo "($drawn - $t_back) * 1000" | bc -l)"
# Unfocused again, then back by a click-free activation: the same figure from the background.
xmessage -geometry 340x120+920+40 "another window has the focus" &
other=$!
sleep 3
t_back=$(date +%s.%N)
xdotool windowactivate --sync "$win" || echo "(windowactivate failed)"
sleep 2
kill "$other" 2>/dev/null || true
drawn=$( (grep -o 'first frame in front drawn at [0-9.]*' "$data/Log.txt" || true) | tail -1 | awk '{print $NF}')
[ -n "$drawn" ] && printf 'first frame in front, from the background, %.1f ms after xdotool windowactivate began\n' "$(echo "($drawn - $t_back) * 1000" | bc -l)"
# A quit signal while minimised.
xdotool windowminimize --sync "$win"
sleep 3
t0=$(date +%s.%N)
kill -TERM "$pid"
for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$pid" 2>/dev/null; then
  echo "minimised, SIGTERM: still running after 10 s (killed)"
  kill -KILL "$pid"
else
  wait "$pid" && rc=0 || rc=$?
  printf 'minimised, SIGTERM to exit: %.0f ms (exit status %s)\n' "$(echo "($(date +%s.%N) - $t0) * 1000" | bc -l)" "$rc"
fi
echo "frame counts from the log:"
grep -E '(in front|in the background|paused) [0-9.]+ s, [0-9]+ frames drawn|Log->(paused|resumed)' "$data/Log.txt" | sed 's/^/  /' || true
