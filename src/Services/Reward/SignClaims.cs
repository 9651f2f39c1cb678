using System.Data.Common;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>
/// The signature store's part of paying an ad signature among several shards: it records which account owns
/// the signature, before the account's own shard pays it. A claim holds when the signature was
/// free or already belongs to the same account (a repeated request, or one whose payment never committed), so
/// a signature pays at most one account, and that account at most once (its own shard refuses a second
/// payment, as for any signature).
/// </summary>
public sealed class SignClaims : BatchApplier<SignClaims.Claim, bool>
{
    public sealed record Claim(string Sign, long AccountId, long NowMs);

    protected override bool[] ApplyAll(SqlSession s, IReadOnlyList<Claim> claims)
    {
        // The first claim of a signature in the batch is the one inserted; sorted, so batches claim in one order.
        List<object?[]> rows = claims.DistinctBy(c => c.Sign).OrderBy(c => c.Sign, StringComparer.Ordinal)
            .Select(c => new object?[] { c.Sign, c.AccountId, c.NowMs }).ToList();
        s.ExecuteRows("INSERT INTO ad_signs (sign, account_id, created_ms)", " ON CONFLICT (sign) DO NOTHING", rows);
        var owners = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (object?[][] chunk in rows.Chunk(s.Dialect.RowsPerStatement))
        {
            using DbDataReader r = s.Query(
                $"SELECT sign, account_id FROM ad_signs WHERE sign IN ({SqlSession.List(0, chunk.Length)})", chunk.Select(row => row[0]).ToArray());
            while (r.Read())
                owners[r.GetString(0)] = r.GetInt64(1);
        }
        return claims.Select(c => owners.TryGetValue(c.Sign, out long owner) && owner == c.AccountId).ToArray();
    }
}
