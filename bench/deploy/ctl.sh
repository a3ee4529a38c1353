#!/usr/bin/env bash
# Starts and stops the machines of the deployment run (run.sh): start-server|stop-server|kill-server NAME,
# start-redis, stop-redis. Works from any network namespace (as root): each machine is a namespace of its own.
set -euo pipefail
state=${RONDAVO_DEPLOY_STATE:-/tmp/rondavo-deploy}
source "$state/env"

server_ip() { case "$1" in s1) echo "$NET.11";; s2) echo "$NET.12";; s3) echo "$NET.13";; esac; }

case "$1" in
  start-server)
    name=$2; ip=$(server_ip "$name")
    ip netns exec "rdv-$name" setsid dotnet "$state/server/Rondavo.Server.dll" \
      --urls "http://$ip:5080" \
      --Storage:PostgresConnectionString="Host=$NET.2;Port=5432;Database=rondavo;Username=rondavo;Password=$PG_PASSWORD;Maximum Pool Size=20" \
      --Redis:Connection="$NET.2:6379,password=$REDIS_PASSWORD" \
      --TrustedProxies:0="$NET.20" --RateLimit:PermitLimit=1000000 --RateLimit:UploadsPerDevice=1000 \
      --Metrics:Port=9464 --Metrics:Address="$ip" --Metrics:AllowedNetworks:0="$NET.0/24" \
      --Shutdown:DrainSeconds=3 --Shutdown:TimeoutSeconds=10 --Log:Json=true \
      >> "$state/$name.log" 2>&1 < /dev/null &
    echo $! > "$state/$name.pid"
    for _ in $(seq 300); do
      ip netns exec "rdv-$name" curl -fsS -o /dev/null "http://$ip:5080/readyz" 2>/dev/null && exit 0
      sleep 0.1
    done
    echo "ctl: $name did not get ready" >&2; exit 1 ;;
  stop-server)
    pid=$(cat "$state/$2.pid"); kill -TERM "$pid"
    for _ in $(seq 300); do kill -0 "$pid" 2>/dev/null || exit 0; sleep 0.1; done
    echo "ctl: $2 did not exit within 30 s" >&2; exit 1 ;;
  kill-server)
    # The moment of the signal (bash's own clock, no process started between it and the kill) and the moment the
    # process was gone, for the client's count of what was in flight.
    pid=$(cat "$state/$2.pid"); signalled=$EPOCHREALTIME; kill -KILL "$pid"
    # Gone once its last thread has exited (only the zombie left, or reaped): its sockets are closed by then, not
    # before. Init may take a while to reap it.
    gone() {
      local st tasks
      read -r _ _ st _ 2>/dev/null < "/proc/$pid/stat" || return 0
      tasks=("/proc/$pid/task/"*)
      [ "$st" = Z ] && [ "${#tasks[@]}" -le 1 ]
    }
    until gone; do :; done
    echo "${signalled/,/.} ${EPOCHREALTIME/,/.}" > "$state/killed-at"
    while kill -0 "$pid" 2>/dev/null; do sleep 0.01; done ;;
  stop-redis)
    kill -TERM "$(cat "$state/redis/redis.pid")"
    while [ -e "$state/redis/redis.pid" ]; do sleep 0.05; done ;;
  start-redis)
    ip netns exec rdv-db redis-server "$state/redis/redis.conf"
    for _ in $(seq 100); do
      [ "$(ip netns exec rdv-db env REDISCLI_AUTH="$REDIS_PASSWORD" redis-cli -h "$NET.2" ping 2>/dev/null)" = PONG ] && exit 0
      sleep 0.05
    done
    exit 1 ;;
  *) echo "usage: $0 start-server|stop-server|kill-server NAME | start-redis | stop-redis" >&2; exit 2 ;;
esac
