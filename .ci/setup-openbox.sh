#!/usr/bin/env bash
# The minimised-window test runs the game under a real window manager (Debian's openbox) on Xvfb and drives it
# with xdotool, and reads its window's properties (its icon) with x11-utils' xprop. Sourced by .ci/run; safe to repeat.
# Exports RONDAVO_OPENBOX, RONDAVO_XDOTOOL and RONDAVO_XPROP: with them set the window-manager tests must run (a missing tool fails it under RONDAVO_TEST_ENGINES_REQUIRED=1); without them it
# looks for the tools on PATH and skips when they are missing, as on a developer's machine.
openbox_missing=()
for openbox_package in openbox xdotool x11-utils; do
  dpkg -s "$openbox_package" >/dev/null 2>&1 || openbox_missing+=("$openbox_package")
done
if [ ${#openbox_missing[@]} -gt 0 ]; then
  echo "installing ${openbox_missing[*]} for the window-manager test"
  export DEBIAN_FRONTEND=noninteractive
  # Another install on the same machine holds apt's and dpkg's locks for a while: wait for them rather than fail.
  for openbox_try in 1 2 3 4 5 6 7 8 9 10; do
    apt-get -o DPkg::Lock::Timeout=120 update -qq >/dev/null \
      && apt-get -o DPkg::Lock::Timeout=600 install -y -qq --no-install-recommends "${openbox_missing[@]}" >/dev/null \
      && break
    [ "$openbox_try" = 10 ] && return 1
    sleep 15
  done
  unset openbox_try
fi
unset openbox_missing openbox_package
if [ ! -x /usr/bin/openbox ] || [ ! -x /usr/bin/xdotool ] || [ ! -x /usr/bin/xprop ]; then
  echo "openbox, xdotool or xprop is missing after the install" >&2
  return 1
fi
export RONDAVO_OPENBOX=/usr/bin/openbox RONDAVO_XDOTOOL=/usr/bin/xdotool RONDAVO_XPROP=/usr/bin/xprop
echo "openbox for the window-manager test: $(/usr/bin/openbox --version 2>/dev/null | head -1)"
