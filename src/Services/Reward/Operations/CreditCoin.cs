using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward.Operations;

/// <summary>
/// The rules of a coin credit: a reward source pays a random amount of its range while the source's daily cap
/// and the account's daily coin cap allow, and the limited credit beyond either; the bank saves its share. The
/// credits of credit/coin are applied by <see cref="CreditBatch"/>; the sign-in pays through <see cref="Pay"/>.
/// </summary>
public sealed class CreditCoin(ResolvedPolicy policy)
{
    internal static readonly Reply AlreadyRewarded = Reply.Error(ERROR_CODE.ERROR_INVALID_ID, "this ad has already been rewarded");

    /// <summary>
    /// The one rule of every path that pays a reward source: why a credit of <paramref name="from"/> with the ad
    /// <paramref name="sign"/> (its receipt read as <paramref name="evidence"/>) pays <paramref name="tokenHash"/>'s
    /// account nothing, or null with its source and the key its ad is claimed under. Only a source paid for a watched
    /// ad looks at the sign; any other ignores it (null key), so an ad receipt sent with it is never used up.
    /// </summary>
    internal Reply? Refusal(int from, string? sign, AdNetwork.AdReceipts.Evidence evidence, string tokenHash, long nowMs,
        out SourcePolicy source, out string? claimKey)
    {
        claimKey = null;
        if (!policy.Sources.TryGetValue(from, out source!))
            return Reply.Error(ERROR_CODE.ERROR_RED_UNREACH, $"reward source {from} pays nothing");
        if (!source.RequireAdSign)
            return null;
        if (string.IsNullOrEmpty(sign))
            return Reply.Error(ERROR_CODE.ERROR_RED_UNREACH, "this reward is paid for a watched ad only");
        if (sign.Length > AdNetwork.AdReceipt.MaxLength)
            return Reply.Error(ERROR_CODE.ERROR_BODY_INVALID, "ad signature too long");
        if (AdNetwork.AdReceipts.Refusal(evidence, tokenHash, nowMs) is { } refused)
            return refused;
        claimKey = AdNetwork.AdReceipt.ClaimKey(sign);
        return null;
    }

    /// <summary>The key a credit's ad is claimed under before its credit, when the rule would look at it at all (else null).</summary>
    internal string? ClaimKey(int from, string? sign)
        => !string.IsNullOrEmpty(sign) && sign.Length <= AdNetwork.AdReceipt.MaxLength
           && policy.Sources.TryGetValue(from, out SourcePolicy? source) && source.RequireAdSign
            ? AdNetwork.AdReceipt.ClaimKey(sign)
            : null;

    /// <summary>Credits one reward of <paramref name="source"/> and answers the reply record.</summary>
    internal BaseResponseInfo Pay(SqlSession s, OperationContext c, Account a, int from, SourcePolicy source, string? sign, PostRewardInfo? ad)
    {
        a.RollDay(c.Today);
        int day = CountDay(source, c.Today);
        (int countSoFar, _) = AccountStore.DailyCount(s, a.Id, day, from);
        (long credit, long save) = Decide(source, countSoFar, a);
        Ledger.Post(s, a.Credit(from, credit, save), sign, c.RequestKey, c.NowMs);
        AccountStore.AddDailyCount(s, a.Id, day, from, credit);
        return ReplyRecord(a, credit, save, from, ad);
    }

    /// <summary>
    /// The credit and the bank's share for one reward, given the credits of its source so far (today, or ever
    /// for a once-only source) and the account's day; <see cref="Account.Credit"/> pays them.
    /// </summary>
    internal (long Credit, long Save) Decide(SourcePolicy source, int countSoFar, Account a)
    {
        long credit = Amount(source, countSoFar, a.DayCoins);
        return (credit, BankSaving(source, credit, a));
    }

    /// <summary>Whether the next credit of <paramref name="source"/>, after <paramref name="countSoFar"/>, pays only the limited amount.</summary>
    internal bool PaysLimited(SourcePolicy source, int countSoFar, long dayCoins)
        => countSoFar >= (source.OncePerAccount ? 1 : source.DailyCap) || policy.Settings.DailyCoinCap - dayCoins <= 0;

    /// <summary>Limited credits an account is paid per day ("Reward:LimitedCreditsPerDay", 0 unbounded); later ones pay nothing.</summary>
    internal int LimitedCreditsPerDay => policy.Settings.LimitedCreditsPerDay;

    /// <summary>The daily-count row (as its source) that counts the account's limited credits of the day; its coins stay 0.</summary>
    internal const int LimitedSource = -1;

    internal static BaseResponseInfo ReplyRecord(Account a, long credit, long save, int from, PostRewardInfo? ad)
        => new BaseResponseInfo
        {
            total = Clamp(a.Coins),
            credit = (int)credit,
            status = BaseConfig.STATUS_RED_UNREACH,
            text = "",
            saveToday = Clamp(a.BankToday),
            save = (int)save,
            adPlatform = ad?.adPlatform ?? 0,
            adKey = ad?.adKey,
            sign = ad?.sign,
            count = a.RedCount,
            bank2 = Clamp(a.Bank2),
            from = from,
        };

    internal bool IsOncePerAccount(int from) => policy.Sources.TryGetValue(from, out SourcePolicy? source) && source.OncePerAccount;

    /// <summary>The day under which a source's credits are counted: today, or <see cref="LifetimeDay"/> for a once-only source.</summary>
    internal static int CountDay(SourcePolicy source, int today) => source.OncePerAccount ? LifetimeDay : today;

    /// <summary>The daily-count row that holds a once-only source's credits over the account's life.</summary>
    internal const int LifetimeDay = 0;

    private long Amount(SourcePolicy source, int countSoFar, long dayCoins)
    {
        long capLeft = policy.Settings.DailyCoinCap - dayCoins;
        if (PaysLimited(source, countSoFar, dayCoins))
            return Math.Min(policy.Settings.LimitedCredit, Math.Max(0, capLeft));
        long amount = source.Min == source.Max ? source.Min : Random.Shared.NextInt64(source.Min, (long)source.Max + 1);
        return Math.Min(amount, capLeft);
    }

    private long BankSaving(SourcePolicy source, long credit, Account a)
    {
        long save = (long)Math.Floor(credit * source.BankShare);
        return Math.Clamp(save, 0, Math.Max(0, policy.Settings.Bank.Max - a.Bank));
    }

    internal static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
