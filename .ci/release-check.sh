#!/usr/bin/env bash
# Starts the released linux-x64 game as a player would: its archive unpacked into an empty folder and run with an
# environment that holds nothing of .NET (no SDK or runtime on PATH, no DOTNET_* variables: env -i with PATH,
# HOME and DISPLAY only), on an Xvfb of its own. The game must answer --version with the archive's version, draw
# its first frame (--screenshot) and keep its data where the README says ($HOME/.local/share/rondavo).
#   .ci/release-check.sh [ARCHIVE]      (default: the newest out/release/rondavo-*-linux-x64.tar.gz)
set -euo pipefail
cd "$(dirname "$0")/.."
archive=${1:-$(ls -t out/release/rondavo-[0-9]*-linux-x64.tar.gz | head -1)}
version=$(basename "$archive" | sed -E 's/^rondavo-([0-9.]+)-linux-x64\.tar\.gz$/\1/')
dir=$(mktemp -d)
xvfb=
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$dir"
}
trap cleanup EXIT
fail() { echo "release check: $*" >&2; exit 1; }

tar -C "$dir" -xzf "$archive"
game=$dir/rondavo-$version-linux-x64
[ -x "$game/Rondavo" ] || fail "no executable Rondavo in $archive"
mkdir -p "$dir/home" "$dir/bin"

# An X server of its own without access control, so the game needs nothing but DISPLAY.
display=
for n in $(seq 80 180); do
  if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then display=$n; break; fi
done
[ -n "$display" ] || fail "no free display number"
Xvfb ":$display" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$display" ] && break; sleep 0.05; done

run() { env -i PATH="$dir/bin" HOME="$dir/home" DISPLAY=":$display" "$@"; }
# Nothing of .NET is reachable from that environment.
if run /bin/sh -c 'command -v dotnet || /usr/bin/env | /bin/grep -i dotnet'; then fail "the environment still reaches .NET"; fi

said=$(run "$game/Rondavo" --version)
echo "release check: $said"
case "$said" in "Rondavo $version (version code "*) ;; *) fail "--version says '$said', not $version" ;; esac

started=$(date +%s%N)
run "$game/Rondavo" --screenshot "$dir/first-frame.png" --frames 1 > "$dir/out.txt" 2>&1 || { cat "$dir/out.txt"; fail "the game did not draw its first frame"; }
took=$(( ($(date +%s%N) - started) / 1000000 ))
[ "$(head -c 8 "$dir/first-frame.png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "no PNG screenshot"

data=$dir/home/.local/share/rondavo
for kept in Log.txt prefs.prefs plain.prefs device-id server.db; do
  [ -s "$data/$kept" ] || fail "the game kept no $kept in $data"
done
grep -q "Rondavo $version (version code" "$data/Log.txt" || fail "the log does not name the version"
[ -z "$(ls -A "$game" | grep -v -x -f <(tar -tzf "$archive" | sed -E "s|^rondavo-$version-linux-x64/?||; s|/.*||" | sort -u))" ] \
  || fail "the game wrote into its own folder: $(ls -A "$game")"
echo "release check: the archived game drew its first frame in $took ms (start to exit, 1 frame) and kept its data in \$HOME/.local/share/rondavo"
if [ -n "${RONDAVO_RELEASE_SCREENSHOT:-}" ]; then cp "$dir/first-frame.png" "$RONDAVO_RELEASE_SCREENSHOT"; fi
