using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward.Operations;

/// <summary>
/// user/start: opens the account of a device, or finds it again. A valid token names the account; without one
/// the device key (the install's stable uuid, else its device ids) finds an account opened before, which then
/// gets a fresh token (only a hash of it is stored, so the old one cannot be handed out again).
/// </summary>
public sealed class StartUser(ResolvedPolicy policy, Shards shards, RateLimitOptions limits) : IOperationHandler
{
    public bool Writes => true;
    public bool Anonymous => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        var request = c.RecordAs<PostUserInfo>();
        string region = policy.RegionForCountry(request.country).Region;
        string channel = Texts.Cut(request.user_channel ?? request.channel ?? "", 64);
        string token = c.Token;
        bool newUser = false;
        if (account is null)
        {
            string deviceKey = DeviceKey(request);
            if (deviceKey.Length == 0)
                return Reply.Error(ERROR_CODE.ERROR_BODY_INVALID, "the start request names no device");
            // The token was found in its shard a moment ago and replaced since: the device's account may live in
            // another shard, so this start fails and the next one (with the dead token) goes to the device's shard.
            if (Shards.OfText(deviceKey, s.ShardCount) != s.Shard)
                return Reply.NoAccount();
            token = AccountStore.NewToken(s);
            string tokenHash = AccountStore.HashToken(token);
            account = AccountStore.FindByDevice(s, deviceKey);
            // A device id is no proof of ownership: a bound account, or one that has asked for a payout, is not handed over by it.
            if (account is not null && Recovery.Bindings.KeptFromDevice(s, account.Id))
            {
                Recovery.Bindings.ReleaseDevice(s, account.Id);
                account = null;
            }
            if (account is null)
            {
                if (OpenedToday(s, c) >= limits.NewAccountsPerAddressPerDay && limits.NewAccountsPerAddressPerDay > 0)
                    return new Reply(Reply.RateLimitedCode, "too many new accounts from this address today; try again tomorrow", null);
                account = AccountStore.Create(s, tokenHash, deviceKey, region, channel, c.NowMs);
                AccountStore.RecordOpening(s, account.Id, deviceKey, c.Caller);
                newUser = true;
            }
            else
            {
                AccountStore.ReplaceToken(s, account.Id, tokenHash, region, channel);
            }
        }
        account.RollDay(c.Today);
        return Reply.Ok(Settings(account, token, newUser, c.NowMs, policy));
    }

    /// <summary>Accounts opened from the caller's address since the start of today (UTC), in every shard.</summary>
    private long OpenedToday(SqlSession s, OperationContext c)
    {
        if (limits.NewAccountsPerAddressPerDay == 0 || c.Caller.Length == 0)
            return 0;
        long dayStart = c.NowMs - c.NowMs % 86_400_000L;
        const string sql = "SELECT COUNT(*) FROM accounts WHERE opened_address = @p0 AND created_ms >= @p1";
        return shards.All.Sum(db => db.Shard == s.Shard ? s.ScalarLong(sql, c.Caller, dayStart) : db.Read(r => r.ScalarLong(sql, c.Caller, dayStart)));
    }

    internal static UserAccountSettings Settings(Account a, string token, bool newUser, long nowMs, ResolvedPolicy policy) => new()
    {
        token = token,
        newUser = newUser,
        time = nowMs,
        id = (int)Math.Min(a.Id, int.MaxValue),
        coin = CreditCoin.Clamp(a.Coins),
        redraw = CreditCoin.Clamp(a.Coins),
        total = CreditCoin.Clamp(a.Cash),
        bank = CreditCoin.Clamp(a.ReleasableBank(policy.Settings.Bank.ReleaseAfterDays)),
        bankToday = CreditCoin.Clamp(a.BankToday),
        bank2 = CreditCoin.Clamp(a.Bank2),
        bankMax = CreditCoin.Clamp(policy.Settings.Bank.Max),
        dayMax = CreditCoin.Clamp(policy.Settings.DailyCoinCap),
        count = a.RedCount,
        status = BaseConfig.STATUS_RED_UNREACH,
        gId = a.InviteCode,
        gStage = a.GStage,
        gRewardAd = a.GRewardAd,
        gLucky = a.GLucky,
        openId = a.OpenId ?? "",
        wxName = a.WxName ?? "",
        wxIcon = a.WxIcon ?? "",
        text = "",
        usertype = "normal",
        userStrategy = "",
    };

    /// <summary>The install's own uuid first: it is made once per install and survives id resets of the platform.</summary>
    internal static string DeviceKey(PostUserInfo r)
    {
        foreach (string? candidate in new[] { r.uuid, r.deviceId, r.anid, r.advertisingId, r.oaid, r.imei })
        {
            if (!string.IsNullOrWhiteSpace(candidate))
                return Texts.Cut(candidate.Trim(), 128);
        }
        return "";
    }
}
