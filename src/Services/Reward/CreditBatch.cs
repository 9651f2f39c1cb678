using System.Data.Common;
using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Reward.Operations;
using Blokari.Services.Signals;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>
/// The hot path: every credit/coin of a writer batch at once. Retry keys, accounts and daily counts of the whole
/// batch are read with one query each, the ad signatures are claimed with one insert, the credits are decided in
/// memory in order (the same rules as <see cref="CreditCoin"/>), and the ledger entries (one per credit), balances,
/// counters and retry keys are written with a few multi-row statements. The results are the envelopes' JSON, as stored.
/// </summary>
public sealed class CreditBatch(CreditCoin credit, AbuseSignals signals) : BatchApplier<CreditBatch.Request, string>
{
    public sealed record Request(OperationContext Context, PostRewardInfo Reward, AdNetwork.AdReceipts.Evidence Receipt = default);

    protected override string[] ApplyAll(SqlSession s, IReadOnlyList<Request> requests)
    {
        var results = new string[requests.Count];
        Dictionary<(string, string, string), string> stored = StoredReplies(s, requests);
        Dictionary<string, Account> accounts = Accounts(s, requests);
        var counts = DailyCounts(s, requests, accounts);

        // First the requests that are answered without being applied: stored replies, repeats within the batch,
        // unknown accounts and refusals. What is left is applied, and its signatures are claimed at once.
        var replies = new Reply?[requests.Count];
        var sameAs = new Dictionary<int, int>();
        var retryable = new List<int>();
        var firstOfKey = new Dictionary<(string, string, string), int>();
        var applied = new List<(int Index, Account Account, SourcePolicy Source, string? Sign)>();
        for (int i = 0; i < requests.Count; i++)
        {
            OperationContext c = requests[i].Context;
            var key = (c.Stamp, c.TokenHash, c.BodyHash);
            bool keyed = c.Stamp.Length > 0;
            if (keyed && stored.TryGetValue(key, out string? before))
            {
                results[i] = before;
                continue;
            }
            if (keyed && firstOfKey.TryGetValue(key, out int first))
            {
                sameAs[i] = first;
                continue;
            }
            if (!accounts.TryGetValue(c.TokenHash, out Account? a))
            {
                replies[i] = Reply.NoAccount();
                continue;
            }
            if (keyed)
            {
                firstOfKey[key] = i;
                retryable.Add(i);
            }
            PostRewardInfo reward = requests[i].Reward;
            if (credit.Refusal(reward.from, reward.sign, requests[i].Receipt, c.TokenHash, c.NowMs, out SourcePolicy source, out string? sign) is { } refused)
            {
                replies[i] = refused;
                if (requests[i].Receipt.Required && AdNetwork.AdReceipts.IsReceiptRefusal(refused))
                    signals.Count(SignalKind.AdRefused, AbuseSignals.Account(a.Id));
            }
            else
                applied.Add((i, a, source, sign));
        }
        HashSet<string> claimed = ClaimSigns(s, requests, applied);
        List<long> onceOnly = applied.Where(x => x.Source.OncePerAccount).Select(x => x.Account.Id).ToList();
        DeviceOnce devices = onceOnly.Count == 0 ? DeviceOnce.None : DeviceOnce.Read(s, onceOnly);

        // Decided in order here; the replies' JSON is written afterwards, spread over the pool's threads, so the
        // one writer thread spends its time on the rows.
        var ledger = new List<LedgerEntry>();
        var retryKeys = new List<object?[]>();
        var changedCounts = new HashSet<(long, int, int)>();
        var unkeyed = new HashSet<int>();
        var released = new List<string>();
        foreach ((int i, Account a, SourcePolicy source, string? sign) in applied)
        {
            OperationContext c = requests[i].Context;
            PostRewardInfo reward = requests[i].Reward;
            // A claimed signature pays its first request in the batch; a later one, or one claimed before, is refused.
            if (sign is not null && !claimed.Remove(sign))
            {
                signals.Count(SignalKind.AdRefused, AbuseSignals.Account(a.Id));
                replies[i] = CreditCoin.AlreadyRewarded;
                continue;
            }
            a.RollDay(c.Today);
            var countKey = (a.Id, CreditCoin.CountDay(source, c.Today), reward.from);
            counts.TryGetValue(countKey, out (int Count, long Coins) today);
            int soFar = source.OncePerAccount ? devices.SoFar(a.Id, reward.from, today.Count) : today.Count;
            // Past every cap a credit pays the limited amount, a bounded number of times a day; past that it pays
            // nothing and is only counted: no ledger entry, no retry key (a retry is answered the same way).
            bool limited = credit.PaysLimited(source, soFar, a.DayCoins);
            var limitedKey = (a.Id, c.Today, CreditCoin.LimitedSource);
            counts.TryGetValue(limitedKey, out (int Count, long Coins) limitedToday);
            bool onlyCounted = limited && credit.LimitedCreditsPerDay > 0 && limitedToday.Count >= credit.LimitedCreditsPerDay;
            (long coins, long save) = onlyCounted ? (0, 0) : credit.Decide(source, soFar, a);
            if (limited)
            {
                counts[limitedKey] = (limitedToday.Count + 1, 0);
                changedCounts.Add(limitedKey);
            }
            if (onlyCounted)
            {
                unkeyed.Add(i);
                // It pays nothing, so its ad needs no claim either: the claim goes with the transaction that made it.
                if (sign is not null)
                    released.Add(sign);
            }
            if (source.OncePerAccount)
                devices.Add(a.Id, reward.from);
            counts[countKey] = (today.Count + 1, today.Coins + coins);
            changedCounts.Add(countKey);
            ledger.Add(new LedgerEntry(a.Credit(reward.from, coins, save), sign, c.RequestKey, c.NowMs));
            // The record copies the balances as they stand now, so later credits of the batch do not show.
            replies[i] = Reply.Ok(CreditCoin.ReplyRecord(a, coins, save, reward.from, reward));
        }

        WriteJson(replies, results);
        foreach ((int duplicate, int first) in sameAs)
            results[duplicate] = results[first];
        foreach (int i in retryable.Where(i => !unkeyed.Contains(i)))
        {
            OperationContext c = requests[i].Context;
            retryKeys.Add([c.Stamp, c.TokenHash, c.Info.Path, c.BodyHash, results[i], c.NowMs]);
        }

        Ledger.Post(s, ledger);
        foreach (string[] chunk in released.Chunk(s.Dialect.RowsPerStatement))
            s.Execute($"DELETE FROM ad_signs WHERE sign IN ({SqlSession.List(0, chunk.Length)})", chunk.Cast<object?>().ToArray());
        if (changedCounts.Count > 0)
        {
            List<object?[]> dailyRows = changedCounts
                .Select(k => new object?[] { k.Item1, k.Item2, k.Item3, counts[k].Count, counts[k].Coins }).ToList();
            s.ExecuteRows("INSERT INTO daily_counts (account_id, day, source, count, coins)",
                " ON CONFLICT (account_id, day, source) DO UPDATE SET count = excluded.count, coins = excluded.coins", dailyRows);
        }
        if (retryKeys.Count > 0)
            s.ExecuteRows("INSERT INTO idempotency (stamp, token_hash, op, body_hash, reply, created_ms)", "", retryKeys);
        return results;
    }

    private const int SerialJsonBelow = 32;

    private static void WriteJson(Reply?[] replies, string[] results)
    {
        if (replies.Length < SerialJsonBelow)
        {
            for (int i = 0; i < replies.Length; i++)
                WriteJson(replies, results, i);
            return;
        }
        Parallel.For(0, replies.Length, i => WriteJson(replies, results, i));
    }

    private static void WriteJson(Reply?[] replies, string[] results, int i)
    {
        if (replies[i] is { } reply)
            results[i] = EnvelopeCodec.WriteEnvelopeJson(reply.Code, reply.Msg, reply.Data);
    }

    private static Dictionary<(string, string, string), string> StoredReplies(SqlSession s, IReadOnlyList<Request> requests)
    {
        var found = new Dictionary<(string, string, string), string>();
        string path = requests[0].Context.Info.Path;
        foreach (string[] chunk in Distinct(requests.Select(r => r.Context.Stamp).Where(st => st.Length > 0)).Chunk(s.Dialect.RowsPerStatement))
        {
            object?[] args = [path, .. chunk];
            using DbDataReader r = s.Query(
                $"SELECT stamp, token_hash, body_hash, reply FROM idempotency WHERE op = @p0 AND stamp IN ({SqlSession.List(1, chunk.Length)})", args);
            while (r.Read())
                found[(r.GetString(0), r.GetString(1), r.GetString(2))] = r.GetString(3);
        }
        return found;
    }

    private static Dictionary<string, Account> Accounts(SqlSession s, IReadOnlyList<Request> requests)
    {
        var found = new Dictionary<string, Account>(StringComparer.Ordinal);
        foreach (string[] chunk in Distinct(requests.Select(r => r.Context.TokenHash)).Chunk(s.Dialect.RowsPerStatement))
        {
            // Ordered, so that concurrent writers lock account rows in one order.
            using DbDataReader r = s.Query(
                $"SELECT {Account.Columns}, token_hash FROM accounts WHERE deleted = 0 AND token_hash IN ({SqlSession.List(0, chunk.Length)}) ORDER BY id"
                + s.Dialect.LockRowSuffix, chunk);
            while (r.Read())
                found[r.GetString(19)] = Account.Read(r);
        }
        return found;
    }

    private Dictionary<(long, int, int), (int Count, long Coins)> DailyCounts(SqlSession s, IReadOnlyList<Request> requests, Dictionary<string, Account> accounts)
    {
        var found = new Dictionary<(long, int, int), (int, long)>();
        // Once-only sources are counted under the lifetime row; it is read only when a batch pays one.
        IEnumerable<int> days = requests.Select(r => r.Context.Today);
        if (requests.Any(r => credit.IsOncePerAccount(r.Reward.from)))
            days = days.Append(CreditCoin.LifetimeDay);
        foreach (int day in Distinct(days))
        {
            foreach (long[] chunk in accounts.Values.Select(a => a.Id).Chunk(s.Dialect.RowsPerStatement))
            {
                object?[] args = [day, .. chunk.Cast<object?>()];
                using DbDataReader r = s.Query(
                    $"SELECT account_id, source, count, coins FROM daily_counts WHERE day = @p0 AND account_id IN ({SqlSession.List(1, chunk.Length)})", args);
                while (r.Read())
                    found[(r.GetInt64(0), day, r.GetInt32(1))] = (r.GetInt32(2), r.GetInt64(3));
            }
        }
        return found;
    }

    /// <summary>
    /// Claims the batch's signatures with one insert that skips those taken before, and returns the ones it took.
    /// Another instance's claim of the same signature waits for that transaction and then counts as taken, so
    /// the race costs one refused credit, not the batch. Sorted, so two batches claim in one order.
    /// </summary>
    private static HashSet<string> ClaimSigns(SqlSession s, IReadOnlyList<Request> requests, List<(int Index, Account Account, SourcePolicy Source, string? Sign)> applied)
    {
        var first = new SortedDictionary<string, object?[]>(StringComparer.Ordinal);
        foreach ((int i, Account a, _, string? sign) in applied)
        {
            if (sign is not null && !first.ContainsKey(sign))
                first.Add(sign, [sign, a.Id, requests[i].Context.NowMs]);
        }
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        if (first.Count > 0)
        {
            s.QueryRows("INSERT INTO ad_signs (sign, account_id, created_ms)", " ON CONFLICT (sign) DO NOTHING RETURNING sign",
                first.Values.ToList(), r => claimed.Add(r.GetString(0)));
        }
        return claimed;
    }

    private static T[] Distinct<T>(IEnumerable<T> values) => values.Distinct().ToArray();
}

