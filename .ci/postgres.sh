#!/usr/bin/env bash
# Starts a throw-away PostgreSQL server for the account service's storage tests and prints its
# Npgsql connection string on stdout (and nothing else). Everything else goes to stderr.
#
#   HAULBAY_TEST_PG=$(bash .ci/postgres.sh) dotnet test
#
# The server runs from a fresh folder under $TMPDIR on 127.0.0.1 and a free port, with trust
# authentication for its own user only over loopback and the folder's socket. It stops and its
# folder is removed when the calling process (the shell that ran this script) exits, or after
# $HAULBAY_PG_LIFETIME seconds (default 4 hours) at the latest. Leftovers of earlier runs whose
# server is gone are removed first, so a second run never trips over the first.
# Run as root, the server runs as the "postgres" user (PostgreSQL refuses to run as root).
set -euo pipefail

# The caller. Inside $(…) the parent is a forked copy of the calling shell that ends as soon as
# this script prints; a fork has its parent's command line, so climb past such copies.
owner_pid=${HAULBAY_PG_OWNER_PID:-}
if [ -z "$owner_pid" ]; then
  owner_pid=$PPID
  while [ -r "/proc/$owner_pid/status" ]; do
    up=$(sed -n 's/^PPid:[[:space:]]*//p' "/proc/$owner_pid/status")
    if [ -n "$up" ] && [ "$up" -gt 1 ] && cmp -s "/proc/$owner_pid/cmdline" "/proc/$up/cmdline"; then owner_pid=$up; else break; fi
  done
fi
lifetime=${HAULBAY_PG_LIFETIME:-14400}
tmp_root=${TMPDIR:-/tmp}

log() { echo "postgres.sh: $*" >&2; }

# The server's programs: Debian keeps them per major version under /usr/lib/postgresql.
bindir=""
for d in $(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V -r); do
  if [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ] && [ -x "$d/postgres" ]; then bindir=$d; break; fi
done
if [ -z "$bindir" ] && command -v initdb >/dev/null && command -v pg_ctl >/dev/null; then
  bindir=$(dirname "$(command -v initdb)")
fi
if [ -z "$bindir" ]; then
  log "no PostgreSQL server programs found (apt-get install postgresql)"
  exit 1
fi

# Who runs the server: ourselves, or the postgres user when we are root.
as_user() { "$@"; }
run_user=$(id -un)
if [ "$(id -u)" -eq 0 ]; then
  if ! id postgres >/dev/null 2>&1; then
    log "running as root and there is no postgres user to run the server as"
    exit 1
  fi
  run_user=postgres
  as_user() { runuser -u postgres -- "$@"; }
fi

# Remove what earlier runs left behind once their server has gone.
for old in "$tmp_root"/haulbay-pg.*; do
  [ -d "$old" ] || continue
  pid=$(head -1 "$old/data/postmaster.pid" 2>/dev/null || true)
  if [ -z "$pid" ] || ! kill -0 "$pid" 2>/dev/null; then rm -rf "$old" 2>/dev/null || true; fi
done

dir=$(mktemp -d "$tmp_root/haulbay-pg.XXXXXX")
chmod 700 "$dir"
[ "$run_user" = "$(id -un)" ] || chown "$run_user" "$dir"
cleanup_on_failure() { as_user "$bindir/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null 2>&1 || true; rm -rf "$dir"; }
trap cleanup_on_failure ERR

if ! as_user "$bindir/initdb" -D "$dir/data" --username=haulbay --auth=trust --encoding=UTF8 --locale=C.UTF-8 --no-sync >"$dir/initdb.log" 2>&1; then
  log "initdb failed:"; tail -5 "$dir/initdb.log" >&2
  cleanup_on_failure; exit 1
fi

# A free port: let the kernel pick one, then hand it to the server. Another program could take
# it in between, so try a few times.
free_port() {
  if command -v python3 >/dev/null; then
    python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'
  else
    local p
    while :; do
      p=$((20000 + RANDOM % 40000))
      (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null || { echo "$p"; return; }
    done
  fi
}

started=""
for attempt in 1 2 3 4 5; do
  port=$(free_port)
  # Durability is of no use for a throw-away test database; these make the tests quick.
  if as_user "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 30 \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $dir -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200" \
      start >/dev/null 2>&1; then
    started=1; break
  fi
  log "server did not start on port $port (attempt $attempt)"
done
if [ -z "$started" ]; then
  log "could not start the server:"; tail -5 "$dir/server.log" >&2 || true
  cleanup_on_failure; exit 1
fi

if ! as_user "$bindir/psql" -h 127.0.0.1 -p "$port" -U haulbay -d postgres -v ON_ERROR_STOP=1 -qAt \
    -c "CREATE DATABASE haulbay_test" >/dev/null 2>"$dir/psql.log"; then
  log "could not create the test database:"; cat "$dir/psql.log" >&2
  cleanup_on_failure; exit 1
fi
trap - ERR

# Stop the server and remove its folder when the caller has gone or the lifetime is over. The
# watcher keeps no handle on our stdout, so $(…) around this script returns at once.
(
  trap '' HUP
  end=$((SECONDS + lifetime))
  while kill -0 "$owner_pid" 2>/dev/null && [ "$SECONDS" -lt "$end" ]; do sleep 2; done
  as_user "$bindir/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$dir"
) </dev/null >/dev/null 2>&1 &
disown

log "PostgreSQL from $bindir on 127.0.0.1:$port, data in $dir (stops when process $owner_pid exits)"
echo "Host=127.0.0.1;Port=$port;Username=haulbay;Database=haulbay_test;Pooling=true;Maximum Pool Size=100;Timeout=15"
