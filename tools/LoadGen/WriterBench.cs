/*
 * Measures how many credits per second the write queue commits when nothing stands in front of it.
 * RunAsync first creates one account per player, then starts the clock and lets each player submit
 * credits one after another, waiting for each reply. Request builds the operation context that the
 * batch gets with each credit. Accounts and credits go to the shard chosen from the token hash, so
 * both must use the same hash.
 */
using System.Diagnostics;
using System.Globalization;
using Blokari.Protocol;
using Blokari.Services;
using Blokari.Services.Reward;
using Blokari.Services.Storage;

namespace Blokari.LoadGen;

/// <summary>
/// The writer alone: credits submitted straight to the group-commit queue, without HTTP or the envelope, so the
/// storage's own ceiling shows apart from the cost of the request path.
/// </summary>
internal static class WriterBench
{
    private const string SuccessPrefix = "{\"code\":200,";

    /// <returns>Committed credits per second; a reply that is not a success fails the run.</returns>
    public static async Task<double> RunAsync(Shards shards, WriteQueue writes, CreditBatch credits, int players, int seconds)
    {
        var tokenHashes = new string[players];
        for (int i = 0; i < players; i++)
        {
            string hash = AccountStore.HashToken(AccountStore.NewToken());
            tokenHashes[i] = hash;
            // Awaited before the clock starts, so account creation is not part of the rate and
            // each credit finds its account.
            await writes.Submit(shards.OfToken(hash), hash, s => AccountStore.Create(s, hash, "writer-bench-" + hash, "US", "load", 0));
        }
        long started = Stopwatch.GetTimestamp();
        long until = started + seconds * Stopwatch.Frequency;
        // Each task writes only its own slot, so no locking is needed; the sum is read after all
        // tasks have ended.
        long[] done = new long[players];
        await Task.WhenAll(Enumerable.Range(0, players).Select(p => Task.Run(async () =>
        {
            long stamp = 0;
            while (Stopwatch.GetTimestamp() < until)
            {
                // Stays unique per player even when several credits fall into one millisecond.
                stamp = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), stamp + 1);
                string reply = await writes.SubmitBatched(shards.OfToken(tokenHashes[p]), tokenHashes[p], credits, Request(tokenHashes[p], stamp));
                // The exception ends this player's loop and comes out of Task.WhenAll once the
                // other players have finished.
                if (!reply.StartsWith(SuccessPrefix, StringComparison.Ordinal))
                    throw new InvalidOperationException("A credit was refused: " + reply);
                done[p]++;
            }
        })));
        return done.Sum() / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private static CreditBatch.Request Request(string tokenHash, long stamp)
    {
        string text = stamp.ToString(CultureInfo.InvariantCulture);
        // Only the hash is at hand here, so its first eight characters take the place that the
        // token's have in Player.
        var reward = PostRewardInfo.NewInstance(1, "load-ad", tokenHash[..8] + "-" + text, 0, (int)COIN_FROM.过关红包, 0.0021, 1, null, 0);
        var context = new OperationContext
        {
            Info = PelliqDefine.Info(OPERATION.PERFORM_COIN),
            Record = reward,
            Token = "",
            TokenHash = tokenHash,
            Stamp = text,
            BodyHash = Texts.Sha256Hex(ProtocolJson.Serialize(reward)),
            NowMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        return new CreditBatch.Request(context, reward);
    }
}
