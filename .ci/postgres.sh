#!/usr/bin/env bash
# PostgreSQL for the service tests. Source it from .ci/run (". .ci/postgres.sh"): it installs Debian's
# postgresql when the machine lacks it, starts a throw-away cluster on a private socket directory and port,
# exports BLOKARI_TEST_PG for the tests, and stops and removes the cluster when the calling shell exits.
# With BLOKARI_TEST_PG set, the PostgreSQL suites of tests/Services.Tests must pass; they never skip.

blokari_postgres_start() {
    local bin
    bin=$( (ls -d /usr/lib/postgresql/*/bin 2>/dev/null || true) | sort -V | tail -n 1)
    if [ -z "$bin" ]; then
        local sudo=""
        [ "$(id -u)" -ne 0 ] && sudo="sudo"
        echo "postgres.sh: installing postgresql" >&2
        $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq postgresql >/dev/null || return 1
        bin=$( (ls -d /usr/lib/postgresql/*/bin 2>/dev/null || true) | sort -V | tail -n 1)
        [ -n "$bin" ] || return 1
    fi

    local dir port owner
    dir=$(mktemp -d /tmp/blokari-pg.XXXXXX)
    port=${BLOKARI_PG_PORT:-55432}
    # initdb refuses to run as root; the package's service account owns the cluster then.
    owner=$(id -un)
    if [ "$(id -u)" = 0 ]; then
        owner=postgres
        chown postgres "$dir"
    fi
    local as=()
    if [ "$owner" != "$(id -un)" ]; then as=(runuser -u "$owner" --); fi

    "${as[@]}" "$bin/initdb" -D "$dir/data" -U blokari --auth=trust -E UTF8 >"$dir/initdb.log" 2>&1 \
        || { cat "$dir/initdb.log" >&2; return 1; }
    "${as[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-k $dir -p $port -c listen_addresses= -c max_connections=200 -c shared_buffers=256MB" start >/dev/null \
        || { cat "$dir/server.log" >&2; return 1; }

    export BLOKARI_TEST_PG="Host=$dir;Port=$port;Username=blokari;Database=postgres"
    export BLOKARI_PG_DIR="$dir"
    BLOKARI_PG_STOP=("${as[@]}" "$bin/pg_ctl" -D "$dir/data" -m fast stop)
    trap 'blokari_postgres_stop' EXIT
    echo "postgres.sh: PostgreSQL $("$bin/postgres" --version | awk '{print $3}') on $dir:$port" >&2
}

blokari_postgres_stop() {
    [ -n "${BLOKARI_PG_DIR:-}" ] || return 0
    "${BLOKARI_PG_STOP[@]}" >/dev/null 2>&1 || true
    rm -rf "$BLOKARI_PG_DIR"
    unset BLOKARI_PG_DIR
}

blokari_postgres_start || { echo "postgres.sh: PostgreSQL could not be started" >&2; exit 1; }
