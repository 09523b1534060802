#!/usr/bin/env bash
# Sourced by .ci/run: starts a private PostgreSQL cluster on a free loopback port in a temp folder and
# exports KIVORA_TEST_POSTGRES for the database tests. Installs nothing; without the binaries it only notes that.

kivora_pg_dir=""
kivora_pg_bin=""
kivora_pg_user=""

kivora_pg_as_user() {
  if [ "$(id -u)" -eq 0 ]; then
    runuser -u "$kivora_pg_user" -- "$@"
  else
    "$@"
  fi
}

kivora_pg_stop() {
  if [ -n "$kivora_pg_dir" ] && [ -d "$kivora_pg_dir/data" ]; then
    kivora_pg_as_user "$kivora_pg_bin/pg_ctl" -D "$kivora_pg_dir/data" -m immediate -w stop >/dev/null 2>&1 || true
  fi
  [ -n "$kivora_pg_dir" ] && rm -rf "$kivora_pg_dir"
  kivora_pg_dir=""
}

kivora_pg_free_port() {
  local p
  for p in $(seq 55432 55532); do
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null; then
      echo "$p"
      return 0
    fi
  done
  return 1
}

kivora_pg_start() {
  local d
  for d in /usr/lib/postgresql/*/bin; do
    [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ] && kivora_pg_bin="$d"
  done
  if [ -z "$kivora_pg_bin" ]; then
    echo "start-postgres: PostgreSQL binaries not found; the PostgreSQL tests will be skipped"
    return 0
  fi

  if [ "$(id -u)" -eq 0 ]; then
    if id -u postgres >/dev/null 2>&1; then
      kivora_pg_user=postgres
    else
      echo "start-postgres: no 'postgres' user to run the server as; the PostgreSQL tests will be skipped"
      return 0
    fi
  else
    kivora_pg_user="$(id -un)"
  fi

  local port
  port=$(kivora_pg_free_port) || { echo "start-postgres: no free port; the PostgreSQL tests will be skipped"; return 0; }
  kivora_pg_dir=$(mktemp -d /tmp/kivora-pg.XXXXXX)
  chown "$kivora_pg_user" "$kivora_pg_dir"
  chmod 700 "$kivora_pg_dir"

  if ! kivora_pg_as_user "$kivora_pg_bin/initdb" -D "$kivora_pg_dir/data" -U kivora -A trust -E UTF8 --no-sync >"$kivora_pg_dir/initdb.log" 2>&1; then
    echo "start-postgres: initdb failed; the PostgreSQL tests will be skipped"
    cat "$kivora_pg_dir/initdb.log"
    kivora_pg_stop
    return 0
  fi
  # Only loopback TCP and a socket in our own folder; durability does not matter for a test cluster.
  if ! kivora_pg_as_user "$kivora_pg_bin/pg_ctl" -D "$kivora_pg_dir/data" -l "$kivora_pg_dir/server.log" -w -t 60 \
      -o "-h 127.0.0.1 -p $port -k $kivora_pg_dir -c fsync=off -c synchronous_commit=off -c full_page_writes=off" start >/dev/null; then
    echo "start-postgres: the server did not start; the PostgreSQL tests will be skipped"
    cat "$kivora_pg_dir/server.log" 2>/dev/null
    kivora_pg_stop
    return 0
  fi

  export KIVORA_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=kivora;Database=postgres"
  trap kivora_pg_stop EXIT
  echo "start-postgres: PostgreSQL on 127.0.0.1:$port"
}

kivora_pg_start
