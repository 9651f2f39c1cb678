using System.Collections.Concurrent;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>
/// The account id of a live token hash, remembered for a few seconds: a signature claim names its account by id, and
/// every request asks whether its token is live, where a read each would cost more than the claim. A token closed or
/// replaced (here, on another instance, by a recovery) is read again within <see cref="Recheck"/>, so every door of
/// the services gives it the same answer within seconds; a reset on this instance forgets it at once.
/// </summary>
public sealed class AccountIds(Shards shards, TimeProvider clock)
{
    /// <summary>How long a token is taken for live without reading it again.</summary>
    public static readonly TimeSpan Recheck = TimeSpan.FromSeconds(5);

    private const int MaxRemembered = 100_000;
    private readonly ConcurrentDictionary<string, (long Id, long ReadAt)> _known = new(StringComparer.Ordinal);

    /// <summary>The remembered id of a token hash, without reading the database (null when not remembered).</summary>
    public long? Known(string tokenHash) => _known.TryGetValue(tokenHash, out var known) ? known.Id : null;

    /// <summary>The id of the live account of <paramref name="tokenHash"/> in <paramref name="shard"/>, or null.</summary>
    public long? Find(int shard, string tokenHash)
    {
        long now = clock.GetTimestamp();
        if (_known.TryGetValue(tokenHash, out var known) && clock.GetElapsedTime(known.ReadAt, now) < Recheck)
            return known.Id;
        long? found = shards[shard].Read(s => AccountStore.FindByToken(s, tokenHash, forUpdate: false)?.Id);
        if (found is long id)
        {
            // A plain bound: forgetting everything now and then costs one read per active token.
            if (_known.Count >= MaxRemembered)
                _known.Clear();
            _known[tokenHash] = (id, now);
        }
        else
        {
            _known.TryRemove(tokenHash, out _);
        }
        return found;
    }

    /// <summary>The token was closed here: it is dead at once on this instance.</summary>
    public void Forget(string tokenHash) => _known.TryRemove(tokenHash, out _);
}
