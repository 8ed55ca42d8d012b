#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on loopback, for the service's store tests and bench.
#   source scripts/postgres-cluster.sh   # starts it, exports TWOFOLD_TEST_PG, stops it when the shell exits
# The cluster lives in a temp folder: a free port on 127.0.0.1, its socket in that folder, a random password.
# postgres refuses to run as root, so as root it runs as the postgres user.

twofold_pg_start() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -z "$bin" ]; then
    local sudo=""; [ "$(id -u)" = 0 ] || sudo="sudo"
    DEBIAN_FRONTEND=noninteractive $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq postgresql >/dev/null
    bin=$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)
  fi
  TWOFOLD_PG_DIR=$(mktemp -d "${TMPDIR:-/tmp}/twofold-pg.XXXXXX")
  TWOFOLD_PG_AS=()
  if [ "$(id -u)" = 0 ]; then
    id -u postgres >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin postgres
    chown postgres "$TWOFOLD_PG_DIR"
    TWOFOLD_PG_AS=(runuser -u postgres --)
  fi
  local password
  password=$(head -c 24 /dev/urandom | od -An -tx1 | tr -d ' \n')
  printf '%s\n' "$password" > "$TWOFOLD_PG_DIR/pw"
  [ "$(id -u)" = 0 ] && chown postgres "$TWOFOLD_PG_DIR/pw"
  "${TWOFOLD_PG_AS[@]}" "$bin/initdb" -D "$TWOFOLD_PG_DIR/data" -U twofold --pwfile="$TWOFOLD_PG_DIR/pw" \
    --auth=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$TWOFOLD_PG_DIR/initdb.log" 2>&1 \
    || { cat "$TWOFOLD_PG_DIR/initdb.log" >&2; return 1; }
  rm -f "$TWOFOLD_PG_DIR/pw"
  local port try
  for try in 1 2 3 4 5; do
    port=$(( 20000 + RANDOM % 40000 ))
    # A port someone already listens on answers; a free one refuses.
    if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then continue; fi
    # A test database: losing it in a crash costs nothing, so it need not wait for the disk.
    if "${TWOFOLD_PG_AS[@]}" "$bin/pg_ctl" -D "$TWOFOLD_PG_DIR/data" -l "$TWOFOLD_PG_DIR/server.log" -w -t 60 \
        -o "-c listen_addresses=127.0.0.1 -p $port -k $TWOFOLD_PG_DIR -c fsync=off -c synchronous_commit=off -c max_connections=300" start >/dev/null; then
      TWOFOLD_PG_BIN=$bin
      export TWOFOLD_TEST_PG="Host=127.0.0.1;Port=$port;Username=twofold;Password=$password;Database=postgres"
      echo "postgres: $("$bin/postgres" --version) on 127.0.0.1:$port"
      return 0
    fi
  done
  cat "$TWOFOLD_PG_DIR/server.log" >&2
  return 1
}

twofold_pg_stop() {
  [ -n "${TWOFOLD_PG_DIR:-}" ] || return 0
  "${TWOFOLD_PG_AS[@]}" "$TWOFOLD_PG_BIN/pg_ctl" -D "$TWOFOLD_PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$TWOFOLD_PG_DIR"
  unset TWOFOLD_PG_DIR TWOFOLD_TEST_PG
}
