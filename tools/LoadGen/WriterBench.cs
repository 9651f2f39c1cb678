using System.Diagnostics;
using System.Globalization;
using Blokari.Protocol;
using Blokari.Services.Reward;
using Blokari.Services.Storage;

namespace Blokari.LoadGen;

/// <summary>
/// The writer alone: credits submitted straight to the group-commit queue, without HTTP or the envelope, so the
/// storage's own ceiling shows apart from the request path's cost.
/// </summary>
internal static class WriterBench
{
    public static async Task<double> RunAsync(WriteQueue writes, CreditBatch credits, int players, int seconds)
    {
        OperationInfo info = PelliqDefine.Info(OPERATION.PERFORM_COIN);
        var tokens = new string[players];
        for (int i = 0; i < players; i++)
        {
            string hash = AccountStore.HashToken(AccountStore.NewToken());
            tokens[i] = hash;
            await writes.Submit(hash, s => AccountStore.Create(s, hash, "writer-bench-" + hash, "US", "load", 0));
        }
        long until = Stopwatch.GetTimestamp() + seconds * Stopwatch.Frequency;
        long started = Stopwatch.GetTimestamp();
        long[] done = new long[players];
        await Task.WhenAll(Enumerable.Range(0, players).Select(p => Task.Run(async () =>
        {
            long stamp = 0;
            while (Stopwatch.GetTimestamp() < until)
            {
                stamp = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), stamp + 1);
                string text = stamp.ToString(CultureInfo.InvariantCulture);
                var reward = PostRewardInfo.NewInstance(1, "load-ad", tokens[p][..8] + "-" + text, 0, (int)COIN_FROM.过关红包, 0.0021, 1, null, 0);
                var context = new OperationContext
                {
                    Info = info, Record = reward, Token = "", TokenHash = tokens[p], Stamp = text,
                    BodyHash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(reward.sign!))),
                    NowMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
                };
                await writes.SubmitBatched(tokens[p], credits, new CreditBatch.Request(context, reward));
                done[p]++;
            }
        })));
        return done.Sum() / Stopwatch.GetElapsedTime(started).TotalSeconds;
    }
}
