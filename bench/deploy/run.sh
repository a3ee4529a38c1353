#!/usr/bin/env bash
# The deployment run: several machines on one host, each a network namespace this script makes, on a bridge in a
# namespace of its own (nothing of it touches the host's own network): PostgreSQL and Redis in rdv-db, three server
# instances in rdv-s1..3, HAProxy (checking /readyz) in rdv-lb, Prometheus scraping the three in rdv-mon, and the load
# client in rdv-cl, which drives the run (rolling restart, SIGKILL, Redis outage) and writes the report.
# Needs root, Debian's haproxy, prometheus, redis-server and postgresql (installed here when missing).
# Usage: bench/deploy/run.sh [REPORT.md]
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)
report=${1:-$repo/bench/results/deploy-report.md}
state=${RONDAVO_DEPLOY_STATE:-/tmp/rondavo-deploy}
export RONDAVO_DEPLOY_STATE=$state
NET=10.78.0
names=(db s1 s2 s3 lb cl mon)
addrs=(2 11 12 13 20 30 40)

[ "$(id -u)" = 0 ] || { echo "run.sh needs root (network namespaces)" >&2; exit 1; }
need=()
for tool in haproxy prometheus redis-server curl; do command -v "$tool" >/dev/null || need+=("$tool"); done
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]}"
  for try in $(seq 30); do
    # Another apt-get (another session's) may hold the lock: wait and try again.
    if apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null; then break; fi
    sleep 10
  done
fi
pgbin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)

cleanup() {
  set +e
  for f in "$state"/*.pid "$state"/redis/redis.pid; do [ -f "$f" ] && kill -KILL "$(cat "$f")" 2>/dev/null; done
  [ -f "$state/pg/data/postmaster.pid" ] && runuser -u postgres -- "$pgbin/pg_ctl" -D "$state/pg/data" -m immediate stop >/dev/null 2>&1
  for n in "${names[@]}" sw; do ip netns del "rdv-$n" 2>/dev/null; done
}
trap cleanup EXIT
cleanup
rm -rf "$state"; mkdir -p "$state" "$(dirname "$report")"

echo "== build"
dotnet publish src/Rondavo.Server -c Release -o "$state/server" -v q --nologo >/dev/null
dotnet build bench/Rondavo.Deploy -c Release -o "$state/client" -v q --nologo >/dev/null

echo "== network: a bridge in rdv-sw, one namespace a machine on $NET.0/24"
ip netns add rdv-sw
ip -n rdv-sw link add br0 type bridge
ip -n rdv-sw link set br0 up
for i in "${!names[@]}"; do
  n=${names[$i]}
  ip netns add "rdv-$n"
  ip -n rdv-sw link add "v-$n" type veth peer name eth0 netns "rdv-$n"
  ip -n rdv-sw link set "v-$n" master br0 up
  ip -n "rdv-$n" addr add "$NET.${addrs[$i]}/24" dev eth0
  ip -n "rdv-$n" link set eth0 up
  ip -n "rdv-$n" link set lo up
done

PG_PASSWORD=$(head -c 12 /dev/urandom | od -An -tx1 | tr -d ' \n')
REDIS_PASSWORD=$(head -c 12 /dev/urandom | od -An -tx1 | tr -d ' \n')
cat > "$state/env" <<ENV
NET=$NET
PG_PASSWORD=$PG_PASSWORD
REDIS_PASSWORD=$REDIS_PASSWORD
ENV
chmod 600 "$state/env"

echo "== PostgreSQL and Redis in rdv-db"
mkdir -p "$state/pg" "$state/redis"
echo "$PG_PASSWORD" > "$state/pg/pw"
chown -R postgres "$state/pg"
runuser -u postgres -- "$pgbin/initdb" -D "$state/pg/data" -U postgres -E UTF8 --no-locale --no-sync --auth-local=trust --auth-host=scram-sha-256 >/dev/null
echo "host all all $NET.0/24 scram-sha-256" >> "$state/pg/data/pg_hba.conf"
ip netns exec rdv-db runuser -u postgres -- "$pgbin/pg_ctl" -D "$state/pg/data" -l "$state/pg/server.log" -w \
  -o "-c listen_addresses=$NET.2 -p 5432 -k $state/pg -c max_connections=100 -c fsync=off" start >/dev/null
ip netns exec rdv-db runuser -u postgres -- "$pgbin/psql" -h "$state/pg" -p 5432 -U postgres -q \
  -c "CREATE ROLE rondavo LOGIN PASSWORD '$PG_PASSWORD'" -c "CREATE DATABASE rondavo OWNER rondavo"
cat > "$state/redis/redis.conf" <<CONF
bind $NET.2
port 6379
requirepass $REDIS_PASSWORD
dir $state/redis
daemonize yes
pidfile $state/redis/redis.pid
logfile $state/redis/redis.log
save ""
appendonly no
maxmemory-policy noeviction
CONF
chmod 600 "$state/redis/redis.conf"
bash bench/deploy/ctl.sh start-redis

echo "== three servers"
for s in s1 s2 s3; do bash bench/deploy/ctl.sh start-server "$s"; done

echo "== HAProxy in rdv-lb"
cat > "$state/haproxy.cfg" <<CFG
global
    maxconn 4096
defaults
    mode http
    timeout connect 2s
    timeout client 30s
    timeout server 30s
    timeout check 2s
    option forwardfor
    retries 3
    option redispatch 1
frontend game
    bind $NET.20:80
    default_backend rondavo
frontend stats
    bind $NET.20:8404
    stats enable
    stats uri /stats
    stats refresh 1s
backend rondavo
    balance roundrobin
    option httpchk
    http-check send meth GET uri /readyz
    http-check expect status 200
    default-server inter 500ms fall 2 rise 2
    http-after-response set-header X-Served-By %s
    server s1 $NET.11:5080 check
    server s2 $NET.12:5080 check
    server s3 $NET.13:5080 check
CFG
ip netns exec rdv-lb haproxy -D -f "$state/haproxy.cfg" -p "$state/haproxy.pid"

echo "== Prometheus in rdv-mon"
cat > "$state/prometheus.yml" <<YML
global:
  scrape_interval: 1s
scrape_configs:
  - job_name: rondavo
    static_configs:
      - targets: ['$NET.11:9464']
        labels: {server: s1}
      - targets: ['$NET.12:9464']
        labels: {server: s2}
      - targets: ['$NET.13:9464']
        labels: {server: s3}
YML
ip netns exec rdv-mon setsid prometheus --config.file="$state/prometheus.yml" --storage.tsdb.path="$state/prom" \
  --web.listen-address="$NET.40:9090" > "$state/prometheus.log" 2>&1 < /dev/null &
echo $! > "$state/prometheus.pid"
disown
for _ in $(seq 100); do ip netns exec rdv-mon curl -fsS -o /dev/null "http://$NET.40:9090/-/ready" 2>/dev/null && break; sleep 0.2; done
# Prometheus' first scrapes of all three before the run begins.
sleep 3

echo "== the run (load client in rdv-cl)"
set +e
RONDAVO_DEPLOY_CTL=$repo/bench/deploy/ctl.sh ip netns exec rdv-cl dotnet "$state/client/Rondavo.Deploy.dll" \
  --target "http://$NET.20" --stats "http://$NET.20:8404/stats;csv" --prometheus "http://$NET.40:9090" --report "$report"
code=$?
set -e
echo "report: $report"
exit $code
