# Sourced by the bench scripts: an Xvfb display of its own with openbox on it (openbox gives a new window the
# focus, as a desktop does). Sets DISPLAY and SOAK_XVFB_PID / SOAK_OPENBOX_PID; stop_display ends both.
start_display() {
  local fd_file
  fd_file=$(mktemp)
  Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp >"$fd_file" 2>/dev/null &
  SOAK_XVFB_PID=$!
  for _ in $(seq 50); do [ -s "$fd_file" ] && break; sleep 0.1; done
  export DISPLAY=":$(head -1 "$fd_file")"
  rm -f "$fd_file"
  openbox --sm-disable >/dev/null 2>&1 &
  SOAK_OPENBOX_PID=$!
  sleep 1
}
stop_display() {
  kill "$SOAK_OPENBOX_PID" "$SOAK_XVFB_PID" 2>/dev/null || true
  wait "$SOAK_OPENBOX_PID" "$SOAK_XVFB_PID" 2>/dev/null || true
}
# A run: the display, a fresh data folder ($data) and, whatever happens, nothing left behind at the end (the
# game's process, $pid once started, is killed if it still runs; the display stops; the folder goes).
start_run() {
  start_display
  data=$(mktemp -d)
  pid=
  trap run_cleanup EXIT
}
run_cleanup() {
  if [ -n "$pid" ]; then kill -KILL "$pid" 2>/dev/null || true; fi
  stop_display
  rm -rf "$data"
}
# The game's process: the apphost of a build folder (bin/Release/net10.0 or a published game).
game_command() {
  local dir=$1
  if [ -x "$dir/Rondavo" ]; then echo "$dir/Rondavo"; else echo "dotnet $dir/Rondavo.dll"; fi
}
# The window of a process (xdotool), waited for up to 30 s.
game_window() {
  local pid=$1 w
  for _ in $(seq 300); do
    w=$(xdotool search --pid "$pid" --onlyvisible --name . 2>/dev/null | head -1)
    [ -n "$w" ] && { echo "$w"; return 0; }
    sleep 0.1
  done
  return 1
}
