#!/usr/bin/env bash
# Checks the server log of a whole test run (RONDAVO_TEST_LOG, which .ci/run sets) for what must never reach a log:
# the passwords and phone numbers the tests send, anything shaped like an Iranian mobile number, and save content.
# Usage: tests/check-log-secrets.sh LOGFILE
set -euo pipefail
log=${1:?usage: $0 LOGFILE}
cd "$(dirname "$0")/.."
[ -s "$log" ] || { echo "check-log-secrets: $log is empty or missing: the test servers wrote no log" >&2; exit 1; }

sources=$(find tests/Rondavo.Server.Tests -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*')
# Passwords: the values the tests give to a "pass" field, a password parameter or a Password constant.
passwords=$(grep -ohE '("pass", *|pass: *|pass = |password: *|Password = |PlayerPassword = )"[^"]{4,}"' $sources \
  | sed -E 's/.*"([^"]+)"$/\1/' | sort -u)
phones=$(grep -ohE '"09[0-9]{9}"' $sources | tr -d '"' | sort -u)
[ -n "$passwords" ] && [ -n "$phones" ] || { echo "check-log-secrets: found no test passwords or phones in the sources" >&2; exit 1; }

found=0
while IFS= read -r secret; do
  if grep -qF -- "$secret" "$log"; then
    echo "check-log-secrets: the log holds the test password or phone \"$secret\":" >&2
    grep -nF -m 3 -- "$secret" "$log" >&2
    found=1
  fi
done <<< "$passwords"$'\n'"$phones"
# Any mobile number at all, whatever test sent it (a number made at run time, too).
shaped=$(grep -nE '(^|[^0-9A-Za-z])09[0-9]{9}([^0-9A-Za-z]|$)' "$log" || true)
if [ -n "$shaped" ]; then
  echo "check-log-secrets: the log holds a phone number:" >&2
  head -3 <<< "$shaped" >&2
  found=1
fi
# A cloud save's content (the game's JSON keys).
saves=$(grep -nE '"(UserInfoData|GameData)"|saved_list_cars' "$log" || true)
if [ -n "$saves" ]; then
  echo "check-log-secrets: the log holds cloud save content:" >&2
  head -3 <<< "$saves" >&2
  found=1
fi
lines=$(wc -l < "$log")
if [ "$found" = 0 ]; then
  echo "check-log-secrets: $lines log lines, none with a test password ($(wc -l <<< "$passwords")) or a phone number"
fi
exit "$found"
