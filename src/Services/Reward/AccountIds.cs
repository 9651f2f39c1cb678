using System.Collections.Concurrent;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>
/// The account id of a token hash, remembered: a signature claim names its account by id, and a read per credit
/// would cost more than the claim. Safe to keep: a live token always names the same account, and a token that
/// has since been replaced or closed still names its old account here, whose claim then pays nothing (the
/// account's shard refuses the dead token) and stays that account's.
/// </summary>
public sealed class AccountIds(Shards shards)
{
    private const int MaxRemembered = 100_000;
    private readonly ConcurrentDictionary<string, long> _known = new(StringComparer.Ordinal);

    /// <summary>The remembered id of a token hash, without reading the database (null when not remembered).</summary>
    public long? Known(string tokenHash) => _known.TryGetValue(tokenHash, out long id) ? id : null;

    /// <summary>The id of the live account of <paramref name="tokenHash"/> in <paramref name="shard"/>, or null.</summary>
    public long? Find(int shard, string tokenHash)
    {
        if (_known.TryGetValue(tokenHash, out long id))
            return id;
        long? found = shards[shard].Read(s => AccountStore.FindByToken(s, tokenHash, forUpdate: false)?.Id);
        if (found is long known)
        {
            // A plain bound: forgetting everything now and then costs one read per active token.
            if (_known.Count >= MaxRemembered)
                _known.Clear();
            _known[tokenHash] = known;
        }
        return found;
    }
}
