namespace Blokari.Services.Storage;

/// <summary>
/// The schema, as ordered migrations. Each runs once, in its own transaction, and records its number in
/// schema_version; a database newer than this program is refused. Append new migrations, never edit old ones.
/// </summary>
internal static class Migrations
{
    private static readonly Func<SqlDialect, string[]>[] Steps =
    [
        d =>
        [
            $"""
            CREATE TABLE accounts (
                id {d.IdentityColumn},
                token_hash TEXT NOT NULL UNIQUE,
                device_key TEXT NOT NULL,
                region TEXT NOT NULL,
                channel TEXT NOT NULL,
                invite_code TEXT NOT NULL,
                created_ms BIGINT NOT NULL,
                coins BIGINT NOT NULL DEFAULT 0,
                cash BIGINT NOT NULL DEFAULT 0,
                bank BIGINT NOT NULL DEFAULT 0,
                bank2 BIGINT NOT NULL DEFAULT 0,
                red_count INTEGER NOT NULL DEFAULT 0,
                day INTEGER NOT NULL DEFAULT 0,
                day_coins BIGINT NOT NULL DEFAULT 0,
                bank_today BIGINT NOT NULL DEFAULT 0,
                g_stage INTEGER NOT NULL DEFAULT 0,
                g_reward_ad INTEGER NOT NULL DEFAULT 0,
                g_lucky INTEGER NOT NULL DEFAULT 0,
                wx_name TEXT NULL,
                wx_icon TEXT NULL,
                open_id TEXT NULL,
                game_data TEXT NULL,
                deleted INTEGER NOT NULL DEFAULT 0)
            """,
            // One live account per device, even when two instances see its first start at once.
            "CREATE UNIQUE INDEX accounts_device ON accounts(device_key) WHERE deleted = 0",
            "CREATE UNIQUE INDEX accounts_invite ON accounts(invite_code)",
            $"""
            CREATE TABLE ledger (
                id {d.IdentityColumn},
                account_id BIGINT NOT NULL REFERENCES accounts(id),
                kind TEXT NOT NULL,
                amount BIGINT NOT NULL,
                source INTEGER NOT NULL,
                ad_sign TEXT NULL,
                request_key TEXT NOT NULL,
                created_ms BIGINT NOT NULL)
            """,
            "CREATE INDEX ledger_account ON ledger(account_id, kind, id)",
            $"CREATE TABLE ad_signs (sign TEXT PRIMARY KEY, account_id BIGINT NOT NULL, created_ms BIGINT NOT NULL){d.KeyOnlyTableSuffix}",
            $"""
            CREATE TABLE daily_counts (
                account_id BIGINT NOT NULL, day INTEGER NOT NULL, source INTEGER NOT NULL,
                count INTEGER NOT NULL, coins BIGINT NOT NULL,
                PRIMARY KEY (account_id, day, source)){d.KeyOnlyTableSuffix}
            """,
            // The URL time stamp leads the key: it grows with time, so new keys land at the end of the index.
            $"""
            CREATE TABLE idempotency (
                stamp TEXT NOT NULL, token_hash TEXT NOT NULL, op TEXT NOT NULL, body_hash TEXT NOT NULL,
                reply TEXT NOT NULL, created_ms BIGINT NOT NULL,
                PRIMARY KEY (stamp, token_hash, op, body_hash)){d.KeyOnlyTableSuffix}
            """,
            "CREATE INDEX idempotency_age ON idempotency(created_ms)",
            $"""
            CREATE TABLE withdrawals (
                id {d.IdentityColumn},
                account_id BIGINT NOT NULL REFERENCES accounts(id),
                region TEXT NOT NULL,
                currency TEXT NOT NULL,
                channel TEXT NOT NULL,
                slot_amount BIGINT NOT NULL,
                amount BIGINT NOT NULL,
                fee BIGINT NOT NULL,
                rate DOUBLE PRECISION NOT NULL,
                status INTEGER NOT NULL,
                payee_name TEXT NOT NULL,
                payee_mail TEXT NOT NULL,
                payee_phone TEXT NOT NULL,
                request_ms BIGINT NOT NULL,
                request_day INTEGER NOT NULL,
                settled_ms BIGINT NULL,
                note TEXT NULL)
            """,
            "CREATE INDEX withdrawals_account ON withdrawals(account_id, request_day)",
            "CREATE INDEX withdrawals_status ON withdrawals(status, id)",
            $"""
            CREATE TABLE invites (
                id {d.IdentityColumn},
                inviter_id BIGINT NOT NULL REFERENCES accounts(id),
                invitee_id BIGINT NOT NULL UNIQUE REFERENCES accounts(id),
                created_ms BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE analytics_events (
                id {d.IdentityColumn},
                received_ms BIGINT NOT NULL,
                event TEXT NOT NULL,
                distinct_id TEXT NOT NULL,
                time_ms BIGINT NOT NULL,
                properties TEXT NOT NULL,
                super_properties TEXT NOT NULL)
            """,
            "CREATE INDEX analytics_distinct ON analytics_events(distinct_id, id)",
        ],
        // A reward credit becomes one entry: its coins in amount (kind coins) and the bank's share in bank_amount,
        // where it was a second entry of kind bank. Entries already stored keep their meaning (bank_amount 0).
        // The account's index range no longer splits by kind: every query by account filters the kind itself,
        // and each credit adds one index entry instead of two at two places.
        _ =>
        [
            "ALTER TABLE ledger ADD COLUMN bank_amount BIGINT NOT NULL DEFAULT 0",
            "DROP INDEX ledger_account",
            "CREATE INDEX ledger_account ON ledger(account_id, id)",
        ],
        // An invite is kept in the invitee's shard, and the inviter may live in another file, where SQLite cannot
        // check the reference: the table is rebuilt without it (SQLite cannot drop a constraint). The inviter's
        // list reads invites by inviter.
        d => d is SqliteDialect
            ?
            [
                $"""
                CREATE TABLE invites_new (
                    id {d.IdentityColumn},
                    inviter_id BIGINT NOT NULL,
                    invitee_id BIGINT NOT NULL UNIQUE REFERENCES accounts(id),
                    created_ms BIGINT NOT NULL)
                """,
                "INSERT INTO invites_new (id, inviter_id, invitee_id, created_ms) SELECT id, inviter_id, invitee_id, created_ms FROM invites",
                "DROP TABLE invites",
                "ALTER TABLE invites_new RENAME TO invites",
                "CREATE INDEX invites_inviter ON invites(inviter_id, created_ms)",
            ]
            : ["CREATE INDEX invites_inviter ON invites(inviter_id, created_ms)"],
        // The operator console: its sessions, the audit log, the remote-config documents' versions and the abuse
        // signals live in the first shard; who settled a payout is kept on the payout itself.
        d =>
        [
            """
            CREATE TABLE console_sessions (
                id_hash TEXT PRIMARY KEY, operator TEXT NOT NULL, csrf TEXT NOT NULL, address TEXT NOT NULL,
                created_ms BIGINT NOT NULL, seen_ms BIGINT NOT NULL, ended_ms BIGINT NULL)
            """,
            $"""
            CREATE TABLE audit_log (
                id {d.IdentityColumn}, time_ms BIGINT NOT NULL, operator TEXT NOT NULL, address TEXT NOT NULL,
                action TEXT NOT NULL, subject TEXT NOT NULL, detail TEXT NOT NULL)
            """,
            $"""
            CREATE TABLE config_versions (
                id {d.IdentityColumn}, doc_key TEXT NOT NULL, version INTEGER NOT NULL, text TEXT NOT NULL,
                operator TEXT NOT NULL, address TEXT NOT NULL, created_ms BIGINT NOT NULL, note TEXT NOT NULL,
                UNIQUE (doc_key, version))
            """,
            $"""
            CREATE TABLE abuse_signals (
                bucket_ms BIGINT NOT NULL, kind TEXT NOT NULL, subject TEXT NOT NULL, count BIGINT NOT NULL,
                PRIMARY KEY (bucket_ms, kind, subject)){d.KeyOnlyTableSuffix}
            """,
            "CREATE INDEX abuse_signals_subject ON abuse_signals(subject, bucket_ms)",
            "ALTER TABLE withdrawals ADD COLUMN settled_by TEXT NULL",
            // Where and on which device an account was opened, kept when the account is closed: accounts per
            // device and per address over time are abuse signals.
            "ALTER TABLE accounts ADD COLUMN opened_device TEXT NOT NULL DEFAULT ''",
            "ALTER TABLE accounts ADD COLUMN opened_address TEXT NOT NULL DEFAULT ''",
            "UPDATE accounts SET opened_device = device_key",
        ],
        // The newcomer sources (新手红包, 新人福利1, 新人福利2) pay once per account, counted in the daily-count row of
        // day 0: what they paid before goes into that row, so an account paid once already is not paid again.
        _ =>
        [
            "INSERT INTO daily_counts (account_id, day, source, count, coins) " +
            "SELECT account_id, 0, source, COUNT(*), SUM(amount) FROM ledger WHERE kind = 'coins' AND source IN (10006, 10020, 10021) " +
            "GROUP BY account_id, source ON CONFLICT (account_id, day, source) DO NOTHING",
        ],
        // The ad network's impressions, in the shard their id leads to, so that any instance can complete what
        // another booked and a restart forgets none. Expired rows are dropped by the housekeeping.
        d =>
        [
            $"""
            CREATE TABLE ad_impressions (
                id TEXT PRIMARY KEY, format TEXT NOT NULL, placement TEXT NOT NULL, created_ms BIGINT NOT NULL,
                expires_ms BIGINT NOT NULL, account TEXT NULL, receipt TEXT NULL){d.KeyOnlyTableSuffix}
            """,
            "CREATE INDEX ad_impressions_expiry ON ad_impressions(expires_ms)",
        ],
        // The console's overview reads the ledger and the accounts by time (today, the last two weeks): through
        // these it reads those rows, not the whole tables. Both grow at their end, where the inserts land anyway.
        _ =>
        [
            "CREATE INDEX ledger_time ON ledger(created_ms)",
            "CREATE INDEX accounts_created ON accounts(created_ms)",
        ],
        // PostgreSQL over several servers keeps an invite in the invitee's shard too, where the inviter may not
        // be: the reference to the inviter goes, as it went on SQLite.
        d => d is SqliteDialect ? [] : ["ALTER TABLE invites DROP CONSTRAINT IF EXISTS invites_inviter_id_fkey"],
        // Recovery: an account bound to a code (its handle in the clear, a digest of the whole code), the tokens
        // accounts left behind when they moved to another installation, and the guard's wrong attempts (in the
        // first shard, shared by every instance).
        d =>
        [
            "ALTER TABLE accounts ADD COLUMN recovery_handle TEXT NULL",
            "ALTER TABLE accounts ADD COLUMN recovery_hash TEXT NULL",
            "ALTER TABLE accounts ADD COLUMN bound_ms BIGINT NULL",
            "CREATE UNIQUE INDEX accounts_recovery ON accounts(recovery_handle)",
            $"CREATE TABLE moved_tokens (token_hash TEXT PRIMARY KEY, account_id BIGINT NOT NULL, moved_ms BIGINT NOT NULL){d.KeyOnlyTableSuffix}",
            $"CREATE TABLE recovery_throttle (subject TEXT PRIMARY KEY, failures INTEGER NOT NULL, last_ms BIGINT NOT NULL, until_ms BIGINT NOT NULL){d.KeyOnlyTableSuffix}",
        ],
        // Newcomer farms: the once-only sources and the first-withdrawal slots are counted per device as well as per
        // account, and new accounts per address per day; both are read through the account's opening.
        _ =>
        [
            "CREATE INDEX accounts_opened_device ON accounts(opened_device)",
            "CREATE INDEX accounts_opened_address ON accounts(opened_address, created_ms)",
        ],
        // The console's success and failure banners wait in the session for the page after a form, not in its URL.
        _ => ["ALTER TABLE console_sessions ADD COLUMN flash TEXT NULL"],
        // The incremental ledger check: each account's entries summed up to a mark (see LedgerCheck).
        d =>
        [
            $"CREATE TABLE ledger_sums (account_id BIGINT PRIMARY KEY, coins BIGINT NOT NULL, cash BIGINT NOT NULL, bank BIGINT NOT NULL, bank2 BIGINT NOT NULL){d.KeyOnlyTableSuffix}",
            "CREATE TABLE ledger_mark (mark BIGINT NOT NULL, entries BIGINT NOT NULL)",
            "INSERT INTO ledger_mark (mark, entries) VALUES (0, 0)",
        ],
        // The rate limits that every instance on one database shares (SharedBuckets), in the first shard.
        d => [$"CREATE TABLE rate_buckets (bucket TEXT PRIMARY KEY, tokens DOUBLE PRECISION NOT NULL, updated_ms BIGINT NOT NULL){d.KeyOnlyTableSuffix}"],
        // Open impressions are bounded per booker (a live account, else the client address).
        _ =>
        [
            "ALTER TABLE ad_impressions ADD COLUMN booked_by TEXT NOT NULL DEFAULT ''",
            "CREATE INDEX ad_impressions_booker ON ad_impressions(booked_by, created_ms)",
        ],
        // The operator sign-in's runs of wrong passwords per address, shared by every instance (SharedSignInFailures).
        d => [$"CREATE TABLE sign_in_throttle (address TEXT PRIMARY KEY, failures INTEGER NOT NULL, last_ms BIGINT NOT NULL, until_ms BIGINT NOT NULL){d.KeyOnlyTableSuffix}"],
    ];

    public static int Latest => Steps.Length;

    public static void Apply(Database database) => Apply(database, Latest);

    /// <summary>Brings the schema up to <paramref name="target"/> (an older version only for migration tests).</summary>
    internal static void Apply(Database database, int target)
    {
        database.Write(s => s.Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)"));
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                ApplyPending(database, target);
                return;
            }
            // Two instances starting together on one Postgres database: the loser sees the winner's tables.
            catch (Exception e) when ((database.Dialect.IsUniqueViolation(e) || IsDuplicateObject(e)) && attempt < 3)
            {
                Thread.Sleep(200);
            }
        }
    }

    private static void ApplyPending(Database database, int target)
    {
        int current = database.Read(s => (int)s.ScalarLong("SELECT COALESCE(MAX(version), 0) FROM schema_version"));
        if (current > Latest)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this program's {Latest}; update the program.");
        for (int version = current + 1; version <= target; version++)
        {
            int v = version;
            database.Write(s =>
            {
                if (s.ScalarLong("SELECT COALESCE(MAX(version), 0) FROM schema_version") >= v)
                    return 0;
                foreach (string statement in Steps[v - 1](database.Dialect))
                    s.Execute(statement);
                return s.Execute("INSERT INTO schema_version (version) VALUES (@p0)", v);
            });
        }
    }

    // A table, index or column that the other instance created first.
    private static bool IsDuplicateObject(Exception e) => e is Npgsql.PostgresException { SqlState: "42P07" or "42710" or "42701" };
}
