#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster for the leaderboard tests on 127.0.0.1 and a free port.
# Source it to get MERLA_TEST_PG in your shell:   . .ci/postgres-start.sh
# or run it and eval its last line:               eval "$(.ci/postgres-start.sh | tail -n 1)"
# Stop it with .ci/postgres-stop.sh.
set -eu

pg_bin() {
    if command -v "$1" >/dev/null 2>&1; then command -v "$1"; return; fi
    ls /usr/lib/postgresql/*/bin/"$1" 2>/dev/null | sort -V | tail -n 1
}
INITDB=$(pg_bin initdb)
PG_CTL=$(pg_bin pg_ctl)
if [ -z "$INITDB" ] || [ -z "$PG_CTL" ]; then
    echo "PostgreSQL server programs not found; install them with: apt-get install -y postgresql" >&2
    return 1 2>/dev/null || exit 1
fi

STATE_FILE=${MERLA_PG_STATE:-/tmp/merla-test-pg.state}
PG_DIR=$(mktemp -d /tmp/merla-test-pg.XXXXXX)
PG_PASSWORD=merla-test-password
PG_PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')

# The server refuses to run as root, so the cluster belongs to the postgres user when we are root.
RUN_AS=()
if [ "$(id -u)" = 0 ]; then
    chown postgres "$PG_DIR"
    RUN_AS=(runuser -u postgres --)
fi

printf '%s\n' "$PG_PASSWORD" > "$PG_DIR/pwfile"
[ "$(id -u)" = 0 ] && chown postgres "$PG_DIR/pwfile"
"${RUN_AS[@]}" "$INITDB" -D "$PG_DIR/data" -U merla --pwfile="$PG_DIR/pwfile" --auth=scram-sha-256 -E UTF8 >"$PG_DIR/initdb.log" 2>&1
rm -f "$PG_DIR/pwfile"
"${RUN_AS[@]}" "$PG_CTL" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w \
    -o "-c listen_addresses=127.0.0.1 -c port=$PG_PORT -c unix_socket_directories=$PG_DIR" start >/dev/null

printf 'PG_DIR=%s\nPG_CTL=%s\n' "$PG_DIR" "$PG_CTL" > "$STATE_FILE"
export MERLA_TEST_PG="Host=127.0.0.1;Port=$PG_PORT;Username=merla;Password=$PG_PASSWORD;Database=postgres"
echo "PostgreSQL test server on 127.0.0.1:$PG_PORT (data in $PG_DIR)" >&2
echo "export MERLA_TEST_PG='$MERLA_TEST_PG'"
