#!/usr/bin/env bash
# The Unicode data files (Debian's unicode-data): the conformance tests of the bidirectional algorithm and the
# line breaker read BidiTest.txt, BidiCharacterTest.txt and LineBreakTest.txt from it, and tools/UnicodeTables.cs
# makes the property tables from it. Sourced by .ci/run; exports RONDAVO_UNICODE_DATA. Safe to repeat.
rondavo_unicode_dir=/usr/share/unicode
if [ ! -f "$rondavo_unicode_dir/BidiCharacterTest.txt" ] || [ ! -f "$rondavo_unicode_dir/auxiliary/LineBreakTest.txt" ]; then
  echo "installing unicode-data"
  export DEBIAN_FRONTEND=noninteractive
  # Another installer may hold the package lock for a while: wait for it.
  for rondavo_try in $(seq 30); do
    apt-get update -qq >/dev/null 2>&1 && apt-get install -y -qq unicode-data >/dev/null 2>&1 && break
    echo "apt is busy (try $rondavo_try), waiting"
    sleep 10
  done
fi
if [ -f "$rondavo_unicode_dir/BidiCharacterTest.txt" ]; then
  export RONDAVO_UNICODE_DATA="$rondavo_unicode_dir"
  echo "Unicode data for tests in $RONDAVO_UNICODE_DATA ($(head -1 "$rondavo_unicode_dir/auxiliary/LineBreakTest.txt" | tr -d '# '))"
else
  echo "unicode-data could not be installed"
fi
unset rondavo_unicode_dir rondavo_try
