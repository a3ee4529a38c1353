#!/usr/bin/env bash
# Redis for the game server's shared-ranking and shared-limit tests: a throwaway server on 127.0.0.1 with its
# files under /tmp and nothing persisted. Sourced by .ci/run; exports RONDAVO_TEST_REDIS. Running it again
# reuses the server that is already up.

rondavo_redis_port=63790
rondavo_redis_dir=/tmp/rondavo-redis
rondavo_redis_secret=/tmp/rondavo-redis.password

if ! command -v redis-server >/dev/null || ! command -v redis-cli >/dev/null; then
  echo "installing redis-server"
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq redis-server >/dev/null || return 1
fi

# The password is random, made once and kept beside the server's files.
if [ ! -s "$rondavo_redis_secret" ]; then
  (umask 077; head -c 18 /dev/urandom | base64 | tr -d '/+=' > "$rondavo_redis_secret")
fi
rondavo_redis_password=$(cat "$rondavo_redis_secret")

if [ "$(REDISCLI_AUTH="$rondavo_redis_password" redis-cli -h 127.0.0.1 -p "$rondavo_redis_port" ping 2>/dev/null)" != PONG ]; then
  mkdir -p "$rondavo_redis_dir"
  chmod 700 "$rondavo_redis_dir"
  # The password goes in through a config file, not the command line, where any process could read it.
  (umask 077; cat > "$rondavo_redis_dir/redis.conf" <<CONF
bind 127.0.0.1
port $rondavo_redis_port
requirepass $rondavo_redis_password
dir $rondavo_redis_dir
daemonize yes
pidfile $rondavo_redis_dir/redis.pid
logfile $rondavo_redis_dir/redis.log
save ""
appendonly no
maxclients 1000
CONF
  )
  redis-server "$rondavo_redis_dir/redis.conf" || return 1
  for _ in $(seq 50); do
    [ "$(REDISCLI_AUTH="$rondavo_redis_password" redis-cli -h 127.0.0.1 -p "$rondavo_redis_port" ping 2>/dev/null)" = PONG ] && break
    sleep 0.1
  done
  [ "$(REDISCLI_AUTH="$rondavo_redis_password" redis-cli -h 127.0.0.1 -p "$rondavo_redis_port" ping 2>/dev/null)" = PONG ] || return 1
fi

export RONDAVO_TEST_REDIS="127.0.0.1:$rondavo_redis_port,password=$rondavo_redis_password"
echo "Redis for tests on 127.0.0.1:$rondavo_redis_port"
unset rondavo_redis_port rondavo_redis_dir rondavo_redis_secret rondavo_redis_password
