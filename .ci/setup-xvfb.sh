#!/usr/bin/env bash
# The window test draws through Mesa's software renderer under Xvfb. Sourced by .ci/run; safe to repeat.
xvfb_missing=()
for xvfb_package in xvfb xauth libgl1-mesa-dri libglx-mesa0; do
  dpkg -s "$xvfb_package" >/dev/null 2>&1 || xvfb_missing+=("$xvfb_package")
done
if [ ${#xvfb_missing[@]} -gt 0 ]; then
  echo "installing ${xvfb_missing[*]} for the window test"
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq >/dev/null
  apt-get install -y -qq "${xvfb_missing[@]}" >/dev/null
fi
unset xvfb_missing xvfb_package
