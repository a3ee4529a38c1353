#!/usr/bin/env bash
# PostgreSQL for the game server's storage tests: a throwaway cluster on 127.0.0.1 with its data under /tmp.
# Sourced by .ci/run; exports RONDAVO_TEST_PG. Running it again reuses the cluster that is already up.

rondavo_pg_port=54329
rondavo_pg_data=/tmp/rondavo-pg
rondavo_pg_secret=/tmp/rondavo-pg.password

rondavo_pg_bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1; }

if [ -z "$(rondavo_pg_bin)" ] || [ ! -x "$(rondavo_pg_bin)/initdb" ]; then
  echo "installing postgresql"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null || return 1
fi
rondavo_pg_bindir=$(rondavo_pg_bin)

# initdb and the server refuse to run as root.
if [ "$(id -u)" = 0 ]; then
  rondavo_pg_as() { runuser -u postgres -- "$@"; }
  rondavo_pg_owner=postgres
else
  rondavo_pg_as() { "$@"; }
  rondavo_pg_owner=$(id -un)
fi

# Asks the server itself: a lock file alone may outlive the server.
if ! rondavo_pg_as "$rondavo_pg_bindir/pg_isready" -q -h "$rondavo_pg_data" -p "$rondavo_pg_port" 2>/dev/null; then
  if [ ! -f "$rondavo_pg_data/PG_VERSION" ]; then
    rm -rf "$rondavo_pg_data"
    mkdir -p "$rondavo_pg_data"
    chown "$rondavo_pg_owner" "$rondavo_pg_data"
    chmod 700 "$rondavo_pg_data"
    rondavo_pg_as "$rondavo_pg_bindir/initdb" -D "$rondavo_pg_data" -U postgres -E UTF8 --no-locale \
      --auth-local=trust --auth-host=scram-sha-256 >/dev/null || return 1
  fi
  rondavo_pg_start() {
    rondavo_pg_as "$rondavo_pg_bindir/pg_ctl" -D "$rondavo_pg_data" -l "$rondavo_pg_data/server.log" -w \
      -o "-c listen_addresses=127.0.0.1 -p $rondavo_pg_port -k $rondavo_pg_data" start >/dev/null
  }
  # A cluster killed with its machine's session leaves its lock file behind; drop it once and retry.
  rondavo_pg_start || { rm -f "$rondavo_pg_data/postmaster.pid"; rondavo_pg_start; } || return 1
fi

# The test role's password is random, made once and kept beside the cluster.
if [ ! -s "$rondavo_pg_secret" ]; then
  (umask 077; head -c 18 /dev/urandom | base64 | tr -d '/+=' > "$rondavo_pg_secret")
fi
rondavo_pg_password=$(cat "$rondavo_pg_secret")
rondavo_pg_sql() { rondavo_pg_as "$rondavo_pg_bindir/psql" -h "$rondavo_pg_data" -p "$rondavo_pg_port" -U postgres -v ON_ERROR_STOP=1 -qtA "$@"; }
if [ "$(rondavo_pg_sql -c "SELECT 1 FROM pg_roles WHERE rolname = 'rondavo_test'")" != 1 ]; then
  rondavo_pg_sql -c "CREATE ROLE rondavo_test LOGIN" || return 1
fi
rondavo_pg_sql -c "ALTER ROLE rondavo_test PASSWORD '$rondavo_pg_password'" || return 1
if [ "$(rondavo_pg_sql -c "SELECT 1 FROM pg_database WHERE datname = 'rondavo_test'")" != 1 ]; then
  rondavo_pg_sql -c "CREATE DATABASE rondavo_test OWNER rondavo_test" || return 1
fi

export RONDAVO_TEST_PG="Host=127.0.0.1;Port=$rondavo_pg_port;Username=rondavo_test;Password=$rondavo_pg_password;Database=rondavo_test"
echo "PostgreSQL for tests on 127.0.0.1:$rondavo_pg_port"
unset -f rondavo_pg_bin rondavo_pg_as rondavo_pg_sql rondavo_pg_start
unset rondavo_pg_port rondavo_pg_data rondavo_pg_secret rondavo_pg_bindir rondavo_pg_owner rondavo_pg_password
