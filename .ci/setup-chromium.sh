#!/usr/bin/env bash
# The operator console's browser tests drive Debian's Chromium through its chromedriver. Sourced by .ci/run;
# safe to repeat. Nothing else is fetched. Exports RONDAVO_CHROMIUM and RONDAVO_CHROMEDRIVER: with them set the
# browser tests must run (a missing browser fails them); without them, as on a developer's machine, they skip.
chromium_missing=()
for chromium_package in chromium chromium-driver; do
  dpkg -s "$chromium_package" >/dev/null 2>&1 || chromium_missing+=("$chromium_package")
done
if [ ${#chromium_missing[@]} -gt 0 ]; then
  echo "installing ${chromium_missing[*]} for the console's browser tests"
  export DEBIAN_FRONTEND=noninteractive
  # Another install on the same machine holds apt's and dpkg's locks for a while: wait for them rather than fail.
  for chromium_try in 1 2 3 4 5 6 7 8 9 10; do
    apt-get -o DPkg::Lock::Timeout=120 update -qq >/dev/null \
      && apt-get -o DPkg::Lock::Timeout=600 install -y -qq "${chromium_missing[@]}" >/dev/null \
      && break
    [ "$chromium_try" = 10 ] && return 1
    sleep 15
  done
  unset chromium_try
fi
unset chromium_missing chromium_package
if [ ! -x /usr/bin/chromium ] || [ ! -x /usr/bin/chromedriver ]; then
  echo "chromium or chromedriver is missing after the install" >&2
  return 1
fi
export RONDAVO_CHROMIUM=/usr/bin/chromium RONDAVO_CHROMEDRIVER=/usr/bin/chromedriver
echo "Chromium for the browser tests: $(/usr/bin/chromium --version 2>/dev/null)"
