#!/usr/bin/env bash
# Stops the cluster .ci/postgres-start.sh started and removes its files.
set -eu
STATE_FILE=${MERLA_PG_STATE:-/tmp/merla-test-pg.state}
if [ ! -f "$STATE_FILE" ]; then
    echo "No test PostgreSQL server is recorded in $STATE_FILE." >&2
    exit 0
fi
. "$STATE_FILE"
RUN_AS=()
[ "$(id -u)" = 0 ] && RUN_AS=(runuser -u postgres --)
"${RUN_AS[@]}" "$PG_CTL" -D "$PG_DIR/data" -m fast -w stop >/dev/null || true
rm -rf "$PG_DIR" "$STATE_FILE"
unset MERLA_TEST_PG 2>/dev/null || true
echo "PostgreSQL test server stopped." >&2
