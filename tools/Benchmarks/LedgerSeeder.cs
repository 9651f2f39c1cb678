/*
 * Builds the data set in one forward pass and keeps balances consistent without reading rows back.
 * Seed migrates the schema, drops two ledger indexes, then inserts accounts, credits and payouts
 * in that order, because each step relies on the ids or sums of the one before. The coins and bank
 * arrays, indexed by account id, carry the running sums from the credits through the payouts to
 * the final balance update. Command prepares a statement once and Bind refills it by position for
 * each row.
 */
using System.Diagnostics;
using Blokari.Protocol;
using Blokari.Services.Storage;
using Microsoft.Data.Sqlite;

namespace Blokari.Benchmarks;

/// <summary>
/// Makes a large database of the embedded services' layout (one SQLite file, the current schema): accounts opened
/// over the last <c>days</c> days, reward credits spread evenly over those days in time order (a quarter of them
/// with a bank share), and payouts waiting for review; every balance equals the sum of its entries. The account
/// index is built after the rows, which is what makes ten million rows take a minute or two.
/// </summary>
public static class LedgerSeeder
{
    /// <summary>
    /// Has to match the file the migration creates, since Seed opens this path itself right
    /// afterwards.
    /// </summary>
    public const string FileName = "blokari-services.db";
    private const int Batch = 500_000;

    /// <summary>
    /// Expects a directory without earlier rows, because the sums start at zero and the last update
    /// overwrites the balances. With entries to write, accounts and days must be at least 1. Work
    /// is committed in stages, so an exception midway leaves the rows so far without balances or
    /// the dropped indexes.
    /// </summary>
    public static void Seed(string directory, long entries, int accounts, int days, int payouts, long nowMs)
    {
        Directory.CreateDirectory(directory);
        var watch = Stopwatch.StartNew();
        Shards.FromOptions(new StorageOptions { Provider = "Sqlite", DataDirectory = directory, SqliteShards = 1 }, directory).Migrate();
        // Closes idle pooled connections, which would otherwise keep the file open beside the
        // unpooled one below.
        SqliteConnection.ClearAllPools();
        using var connection = new SqliteConnection($"Data Source={Path.Combine(directory, FileName)};Pooling=False");
        connection.Open();
        // Trades durability for speed: nothing is synced to disk, and the negative cache size
        // counts KiB, here 1 GiB.
        Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=OFF; PRAGMA cache_size=-1048576; PRAGMA foreign_keys=OFF");
        Execute(connection, "DROP INDEX ledger_account; DROP INDEX ledger_time");

        long start = nowMs - days * 86_400_000L;
        // The fixed seed makes equal arguments give equal accounts and amounts, as long as the
        // order of the two draws per entry stays.
        var random = new Random(20270104);
        var coins = new long[accounts + 1];
        var bank = new long[accounts + 1];
        using (SqliteTransaction tx = connection.BeginTransaction())
        {
            using SqliteCommand insert = Command(connection, tx,
                "INSERT INTO accounts (id, token_hash, device_key, region, channel, invite_code, created_ms, opened_device, opened_address) " +
                "VALUES ($id, $hash, $device, 'US', '', $invite, $created, $device, $address)", "$id", "$hash", "$device", "$invite", "$created", "$address");
            for (int a = 1; a <= accounts; a++)
            {
                // Hash, device and invite code derive from the id and so differ per account; the
                // address takes its low 24 bits, so account 70,000 gets 10.1.17.112.
                Bind(insert, a, a.ToString("x64"), "seed-device-" + a, "S" + a.ToString("X9"), start + (long)a * (days * 86_400_000L) / accounts,
                    $"10.{a >> 16 & 255}.{a >> 8 & 255}.{a & 255}");
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        Console.WriteLine($"seed: {accounts:N0} accounts in {watch.Elapsed.TotalSeconds:0.0} s");

        const string Ledger = "INSERT INTO ledger (account_id, kind, amount, bank_amount, source, ad_sign, request_key, created_ms) " +
            "VALUES ($account, 'coins', $amount, $bank, $source, NULL, $key, $created)";
        long span = nowMs - 60_000 - start;
        // The inner loop advances done, so 1,200,000 entries are committed as 500,000, 500,000 and
        // 200,000.
        for (long done = 0; done < entries;)
        {
            using SqliteTransaction tx = connection.BeginTransaction();
            using SqliteCommand insert = Command(connection, tx, Ledger, "$account", "$amount", "$bank", "$source", "$key", "$created");
            long end = Math.Min(entries, done + Batch);
            for (; done < end; done++)
            {
                // Accounts join over time: an entry goes to an account already opened at its moment.
                long created = start + done * span / entries;
                // Inverts the even spacing of account openings: with 200,000 accounts over 10
                // days, an entry at day 5 picks among ids 1 to 100,000.
                int opened = Math.Max(1, (int)((created - start) * accounts / (days * 86_400_000L)));
                int account = 1 + random.Next(opened);
                long amount = 100 + random.Next(1900);
                long share = done % 4 == 0 ? amount / 10 : 0;
                coins[account] += amount;
                bank[account] += share;
                Bind(insert, account, amount, share, done % 3 == 0 ? (int)COIN_FROM.转盘红包 : (int)COIN_FROM.过关红包, "seed:" + done, created);
                insert.ExecuteNonQuery();
            }
            tx.Commit();
            Console.WriteLine($"seed: {done:N0} entries in {watch.Elapsed.TotalSeconds:0.0} s");
        }

        using (SqliteTransaction tx = connection.BeginTransaction())
        {
            using SqliteCommand payout = Command(connection, tx,
                "INSERT INTO withdrawals (account_id, region, currency, channel, slot_amount, amount, fee, rate, status, payee_name, payee_mail, payee_phone, request_ms, request_day) " +
                "VALUES ($account, 'US', 'USD', 'PayPal', 100000, 100000, 2000, 10000, 1, $name, 'payee@example.org', '', $created, $day)", "$account", "$name", "$created", "$day");
            using SqliteCommand debit = Command(connection, tx, Ledger, "$account", "$amount", "$bank", "$source", "$key", "$created");
            // Goes by id and takes at most one payout per account, so fewer than asked are made
            // when too few accounts hold 100,000 coins.
            for (int a = 1, made = 0; a <= accounts && made < payouts; a++)
            {
                if (coins[a] < 100_000)
                    continue;
                long created = nowMs - 3_600_000 + made;
                Bind(payout, a, "Payee " + a, created, (int)(created / 86_400_000L));
                payout.ExecuteNonQuery();
                Bind(debit, a, -100_000L, 0L, LedgerSource.Payout, "seed-payout:" + a, created);
                debit.ExecuteNonQuery();
                // Mirrors the debit just written, so that the balance still equals the sum of the
                // entries.
                coins[a] -= 100_000;
                made++;
            }
            using SqliteCommand balance = Command(connection, tx, "UPDATE accounts SET coins = $coins, bank = $bank WHERE id = $id", "$coins", "$bank", "$id");
            for (int a = 1; a <= accounts; a++)
            {
                Bind(balance, coins[a], bank[a], a);
                balance.ExecuteNonQuery();
            }
            tx.Commit();
        }
        // Repeats by hand the definitions of the dropped indexes, so a schema change to either
        // belongs here too. The checkpoint moves the write-ahead log into the main file and
        // empties it.
        Execute(connection, "CREATE INDEX ledger_account ON ledger(account_id, id); CREATE INDEX ledger_time ON ledger(created_ms); ANALYZE; PRAGMA wal_checkpoint(TRUNCATE)");
        Console.WriteLine($"seed: indexes built, {watch.Elapsed.TotalSeconds:0.0} s in all");
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The order of names fixes the positions that Bind fills. The transaction must be set, as the
    /// provider refuses a command without it while one is pending.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction tx, string sql, params string[] names)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        foreach (string name in names)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    /// <summary>
    /// Pass a value for every parameter: one left out would keep the previous row's value.
    /// </summary>
    private static void Bind(SqliteCommand command, params object[] values)
    {
        for (int i = 0; i < values.Length; i++)
            command.Parameters[i].Value = values[i];
    }
}
