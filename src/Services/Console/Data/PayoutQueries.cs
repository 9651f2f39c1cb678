using System.Globalization;
using System.Text;
using Blokari.Services.Storage;

namespace Blokari.Services.Console.Data;

/// <summary>What the payout queue shows: a status, region and channel, a search text, and an order.</summary>
public sealed record PayoutFilter(int Status, string Region, string Channel, string Search, string Sort);

/// <summary>
/// The payout queue over every shard: searched by payout id, by player (id, game id, invite code, device) and by
/// payee (name, mail, phone); ordered by age, amount or region; counted, and read a page at a time.
/// </summary>
public static class PayoutQueries
{
    public const string Oldest = "oldest";
    public const string Newest = "newest";
    public const string Largest = "amount";
    public const string ByRegion = "region";

    /// <summary>The orders the queue offers, with the words of its menu.</summary>
    public static readonly (string Key, string Label)[] Orders =
        [(Oldest, "oldest first"), (Newest, "newest first"), (Largest, "largest amount first"), (ByRegion, "by region and channel")];

    // Deep pages cost a read of every row before them in each shard; past this the operator narrows the search.
    public const int MaxOffset = 50_000;

    /// <summary>One page (counted from 1) of the payouts that match, and how many match in all.</summary>
    public static (List<Withdrawal> Rows, long Total) Page(Shards shards, PayoutFilter filter, int page, int size)
    {
        (string where, List<object?> args) = Where(shards, filter);
        int offset = Math.Min((page - 1) * size, MaxOffset);
        string order = OrderBy(filter.Sort);
        long total = 0;
        var rows = new List<Withdrawal>();
        foreach (Database db in shards.All)
        {
            total += db.Read(s => s.ScalarLong("SELECT COUNT(*) FROM withdrawals WHERE " + where, [.. args]));
            rows.AddRange(db.Read(s => s.List($"SELECT {WithdrawalStore.Columns} FROM withdrawals WHERE {where} ORDER BY {order} LIMIT @p{args.Count}",
                WithdrawalStore.Read, [.. args, offset + size])));
        }
        return (Sorted(rows, filter.Sort).Skip(offset).Take(size).ToList(), total);
    }

    /// <summary>The order's key when it is one the queue offers, else the queue's own (oldest first).</summary>
    public static string SortOf(string? sort) => Orders.Any(o => o.Key == sort) ? sort! : Oldest;

    // Chosen from the fixed list above, never from the request's text.
    private static string OrderBy(string sort) => sort switch
    {
        Newest => "request_ms DESC, id DESC",
        Largest => "amount DESC, id",
        ByRegion => "region, channel, id",
        _ => "request_ms, id",
    };

    private static IEnumerable<Withdrawal> Sorted(List<Withdrawal> rows, string sort) => sort switch
    {
        Newest => rows.OrderByDescending(w => w.RequestMs).ThenByDescending(w => w.Id),
        Largest => rows.OrderByDescending(w => w.Amount).ThenBy(w => w.Id),
        ByRegion => rows.OrderBy(w => w.Region, StringComparer.Ordinal).ThenBy(w => w.Channel, StringComparer.Ordinal).ThenBy(w => w.Id),
        _ => rows.OrderBy(w => w.RequestMs).ThenBy(w => w.Id),
    };

    private static (string Where, List<object?> Args) Where(Shards shards, PayoutFilter filter)
    {
        var args = new List<object?> { filter.Status, filter.Region, filter.Channel };
        var where = new StringBuilder("(@p0 = 0 OR status = @p0) AND (@p1 = '' OR region = @p1) AND (@p2 = '' OR channel = @p2)");
        string text = filter.Search.Trim();
        if (text.Length == 0)
            return (where.ToString(), args);
        var any = new List<string>();
        // As the pages write them: "W12" is a payout, "#12" a player, a bare number either.
        bool payout = text[0] is 'W' or 'w', player = text[0] == '#';
        string digits = payout || player ? text[1..] : text;
        if (digits.Length is > 0 and <= 18 && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long id))
        {
            if (!player)
                any.Add("id = " + Arg(args, id));
            if (!payout)
                any.Add("account_id = " + Arg(args, id));
        }
        long[] accounts = [.. Players.Search(shards, text).Select(p => p.Id)];
        if (accounts.Length > 0)
            any.Add("account_id IN (" + string.Join(", ", accounts.Select(a => Arg(args, a))) + ")");
        string like = Arg(args, "%" + Escaped(text.ToLowerInvariant()) + "%");
        any.Add($"LOWER(payee_name) LIKE {like} ESCAPE '\\' OR LOWER(payee_mail) LIKE {like} ESCAPE '\\' OR payee_phone LIKE {like} ESCAPE '\\'");
        where.Append(" AND (").Append(string.Join(" OR ", any)).Append(')');
        return (where.ToString(), args);
    }

    private static string Arg(List<object?> args, object? value)
    {
        args.Add(value);
        return "@p" + (args.Count - 1).ToString(CultureInfo.InvariantCulture);
    }

    // A search text is matched as it stands: LIKE's wildcards in it are plain characters.
    private static string Escaped(string text)
        => text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal);
}
