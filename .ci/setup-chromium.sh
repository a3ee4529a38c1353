#!/usr/bin/env bash
# The operator console's browser tests drive Debian's Chromium through its chromedriver. Sourced by .ci/run;
# safe to repeat. Nothing else is fetched: the tests find both on PATH and skip without them.
chromium_missing=()
for chromium_package in chromium chromium-driver; do
  dpkg -s "$chromium_package" >/dev/null 2>&1 || chromium_missing+=("$chromium_package")
done
if [ ${#chromium_missing[@]} -gt 0 ]; then
  echo "installing ${chromium_missing[*]} for the console's browser tests"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq "${chromium_missing[@]}" >/dev/null
fi
unset chromium_missing chromium_package
