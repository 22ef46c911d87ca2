# A throw-away PostgreSQL cluster for tests and benchmarks; source this file, then call pg_cluster_start / pg_cluster_stop.
#
#   source .ci/postgres.sh
#   pg_cluster_start            # installs PostgreSQL when missing, starts a cluster, exports VANTELO_POSTGRES
#   pg_cluster_start durable    # the same with the server's durable defaults (fsync on), for benchmarks
#   pg_cluster_stop             # stops the cluster and deletes its directory
#
# The cluster lives in a fresh temporary directory and listens only on a Unix socket inside it (no TCP port at all),
# so any number of copies started at once on one machine never meet. initdb refuses to run as root, so as root the
# cluster runs as the package's `postgres` user (or `nobody`), which owns the directory.

PG_CLUSTER_DIR=""
PG_CLUSTER_BIN=""
PG_CLUSTER_USER=""

pg_cluster_find_bin() {
  if command -v initdb >/dev/null 2>&1 && command -v pg_ctl >/dev/null 2>&1; then
    # The package links a few of its programs onto PATH; the rest (createdb) sit beside the real one.
    dirname "$(readlink -f "$(command -v pg_ctl)")"
    return 0
  fi
  local newest
  newest=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  [ -n "$newest" ] && [ -x "$newest/initdb" ] && echo "$newest"
}

pg_cluster_as() {
  if [ -n "$PG_CLUSTER_USER" ]; then runuser -u "$PG_CLUSTER_USER" -- "$@"; else "$@"; fi
}

pg_cluster_start() {
  local mode="${1:-fast}"
  PG_CLUSTER_BIN=$(pg_cluster_find_bin)
  if [ -z "$PG_CLUSTER_BIN" ]; then
    echo "installing: postgresql"
    if [ "$(id -u)" = 0 ]; then apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null
    else sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null; fi
    PG_CLUSTER_BIN=$(pg_cluster_find_bin)
  fi
  if [ -z "$PG_CLUSTER_BIN" ]; then
    echo "PostgreSQL is not installed and could not be installed; tests that need it skip" >&2
    return 1
  fi

  PG_CLUSTER_USER=""
  if [ "$(id -u)" = 0 ]; then
    if id postgres >/dev/null 2>&1; then PG_CLUSTER_USER=postgres; else PG_CLUSTER_USER=nobody; fi
  fi
  PG_CLUSTER_DIR=$(mktemp -d "${TMPDIR:-/tmp}/vantelo-pg.XXXXXX")
  # The socket directory must be reachable by the cluster's user and by the tests (root, or the user who ran this).
  chmod 0755 "$PG_CLUSTER_DIR"
  mkdir -p "$PG_CLUSTER_DIR/data" "$PG_CLUSTER_DIR/socket"
  [ -n "$PG_CLUSTER_USER" ] && chown -R "$PG_CLUSTER_USER" "$PG_CLUSTER_DIR/data" "$PG_CLUSTER_DIR/socket"
  chmod 0700 "$PG_CLUSTER_DIR/data"

  # Trust on the private socket only: nothing else can reach this cluster, and it is deleted at the end.
  if ! pg_cluster_as "$PG_CLUSTER_BIN/initdb" -D "$PG_CLUSTER_DIR/data" -U vantelo --auth=trust -E UTF8 --locale=C.UTF-8 \
      >"$PG_CLUSTER_DIR/initdb.log" 2>&1; then
    cat "$PG_CLUSTER_DIR/initdb.log" >&2
    pg_cluster_stop
    return 1
  fi
  local settings="-c listen_addresses='' -c unix_socket_directories='$PG_CLUSTER_DIR/socket' -c port=5432 -c max_connections=200"
  if [ "$mode" != durable ]; then
    # Tests kill the client, never this server: its own fsyncs would only slow them down.
    settings="$settings -c fsync=off -c full_page_writes=off -c synchronous_commit=off"
  fi
  [ -n "$PG_CLUSTER_USER" ] && touch "$PG_CLUSTER_DIR/server.log" && chown "$PG_CLUSTER_USER" "$PG_CLUSTER_DIR/server.log"
  if ! pg_cluster_as "$PG_CLUSTER_BIN/pg_ctl" -D "$PG_CLUSTER_DIR/data" -l "$PG_CLUSTER_DIR/server.log" -o "$settings" -w -t 60 start >/dev/null; then
    cat "$PG_CLUSTER_DIR/server.log" >&2
    pg_cluster_stop
    return 1
  fi
  if ! pg_cluster_as "$PG_CLUSTER_BIN/createdb" -h "$PG_CLUSTER_DIR/socket" -p 5432 -U vantelo vantelo_test; then
    pg_cluster_stop
    return 1
  fi
  # A minute to connect and two for a command: with every core busy the server can take longer than the client's
  # defaults (15 s to fork a backend, 30 s for a statement), and a test then fails for the machine's load, not for
  # what it checks.
  export VANTELO_POSTGRES="Host=$PG_CLUSTER_DIR/socket;Port=5432;Username=vantelo;Database=vantelo_test;Timeout=60;Command Timeout=120"
  echo "PostgreSQL cluster ready in $PG_CLUSTER_DIR ($mode)"
}

pg_cluster_stop() {
  [ -n "$PG_CLUSTER_DIR" ] || return 0
  if [ -f "$PG_CLUSTER_DIR/data/postmaster.pid" ]; then
    pg_cluster_as "$PG_CLUSTER_BIN/pg_ctl" -D "$PG_CLUSTER_DIR/data" -m immediate -w stop >/dev/null 2>&1
  fi
  rm -rf "$PG_CLUSTER_DIR"
  PG_CLUSTER_DIR=""
  unset VANTELO_POSTGRES
}
