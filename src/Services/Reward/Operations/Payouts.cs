/*
 * Answers the coin withdrawal operations: taking a payout request, listing past payouts, and
 * showing what can be withdrawn. PayList shows the slots of a region, and PayCoin checks a request
 * against the same policy again, so the list is only information and grants nothing. Both count a
 * day's withdrawals by channel name and configured slot amount, which ties the remaining count
 * shown to the limit enforced. PayCoin alone writes here: it inserts the withdrawal and posts the
 * ledger entry in one transaction, and PayHistory later reads such rows back.
 */
using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward.Operations;

/// <summary>
/// pay/coin/person2: a coin withdrawal. Region, channel and slot must be offered; the slot's daily count, the
/// channel's minimum balance and the balance itself are checked with the account row locked, the coins are
/// taken off in the same transaction and the payout waits in review until an operator settles it.
/// </summary>
public sealed class PayCoin(ResolvedPolicy policy) : IOperationHandler
{
    /// <summary>
    /// Brings the locked account row and the stored reply, so a retried request is answered again
    /// without a second payout.
    /// </summary>
    public bool Writes => true;

    /// <summary>
    /// Every refusal comes before the Insert and the Post, so a refused request leaves neither a
    /// payout nor a ledger entry. Keep new checks above those two.
    /// </summary>
    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        var r = c.RecordAs<PostGlobalRedPayInfo>();
        Account a = account!;
        // No fallback to the account's or the default region, unlike the lists: coins are paid
        // only in the region the request names.
        RegionPolicy? region = policy.Region(r.region);
        ChannelPolicy? channel = region?.Channels.Find(ch => string.Equals(ch.Name, r.payment, StringComparison.Ordinal));
        if (region is null || channel is null)
            return Reply.Error(ERROR_CODE.ERROR_PAY_AMOUNT_ERROR, "this payment channel is not offered in the region");
        // A slot amount of -1 marks an open amount, reached with random 1; otherwise the amount
        // must equal a slot's exactly.
        SlotPolicy? slot = r.random == 1
            ? channel.Slots.Find(sl => sl.Amount == -1)
            : channel.Slots.Find(sl => sl.Amount == r.amount);
        // For an open slot with Limit 100, 99 is refused and 100 passes. The test for a positive
        // amount also stops a request of -1 that matched the open slot by equality.
        if (slot is null || r.amount <= 0 || slot.Amount == -1 && r.amount < slot.Limit)
            return Reply.Error(ERROR_CODE.ERROR_PAY_AMOUNT_ERROR, "this amount is not offered");
        if (string.IsNullOrWhiteSpace(r.name) || string.IsNullOrWhiteSpace(r.mail) && string.IsNullOrWhiteSpace(r.phone))
            return Reply.Error(ERROR_CODE.ERROR_BODY_INVALID, "the payee's name and e-mail or phone are required");
        // Refused, never cut: a payout must go to the payee exactly as the player wrote them.
        if (r.name.Trim().Length > PayeeLimits.Name || (r.mail ?? "").Trim().Length > PayeeLimits.Mail || (r.phone ?? "").Trim().Length > PayeeLimits.Phone)
            return Reply.Error(ERROR_CODE.ERROR_BODY_INVALID,
                $"the payee's details are too long (name at most {PayeeLimits.Name}, e-mail {PayeeLimits.Mail}, phone {PayeeLimits.Phone} characters)");
        // Asked with forUpdate true because the answer decides a write; the list asks with false.
        if (slot.NewUsersOnly && WithdrawalStore.FirstWithdrawalUsed(s, a.Id, forUpdate: true))
            return Reply.Error(ERROR_CODE.ERROR_PAY_MAX_ERROR, "this amount is for the first withdrawal only");

        int today = c.Today;
        // Counted under the slot's amount, not the requested one: with DailyCount 2, open
        // withdrawals of 300 and 700 both count under -1 and use up the day.
        if (slot.DailyCount > 0 && WithdrawalStore.CountToday(s, a.Id, today, channel.Name, slot.Amount) >= slot.DailyCount)
            return Reply.Error(ERROR_CODE.ERROR_PAY_MAX_ERROR, "no more withdrawals of this amount today");
        // The minimum applies to the balance before the payout: with MinBalance 1000, a balance of
        // 1000 may pay out 500, but one of 900 may not.
        if (a.Coins < r.amount || a.Coins < channel.MinBalance)
            return Reply.Error(ERROR_CODE.ERROR_PAY_AMOUNT_ERROR, "the balance is too low");

        // Halves round up: 10 coins at a fee of 0.25 give 2.5, stored as 3. The fee is only
        // recorded; the balance falls by the requested amount alone.
        long fee = (long)Math.Round(r.amount * slot.Fee, MidpointRounding.AwayFromZero);
        // Stores both amounts, such as -1 and 700 for an open slot: the first for the daily count,
        // the second for the payout. Currency, fee and rate are stored as they stand at the
        // request.
        WithdrawalStore.Insert(s, a.Id, region.Region, region.Currency, channel.Name, slot.Amount, r.amount, fee, region.Rate,
            Text(r.name, PayeeLimits.Name), Text(r.mail, PayeeLimits.Mail), Text(r.phone, PayeeLimits.Phone), c.NowMs, today);
        // Must precede the reply, whose total is read from the account after the payout.
        Ledger.Post(s, a.PayOut(r.amount), null, c.RequestKey, c.NowMs);
        return Reply.Ok(new BaseResponseInfo
        {
            total = CreditCoin.Clamp(a.Coins),
            credit = CreditCoin.Clamp(r.amount),
            status = BaseConfig.STATUS_RED_REACH_ING,
            text = BaseConfig.TEXT_RED_REACH_ING,
            count = a.RedCount,
        });
    }

    /// <summary>
    /// Handle has already refused longer texts by the same trimmed lengths, so the cut finds
    /// nothing to shorten.
    /// </summary>
    private static string Text(string? value, int max) => Texts.Cut((value ?? "").Trim(), max);
}

/// <summary>pay/coin/history: the account's payouts, newest first.</summary>
public sealed class PayHistory : IOperationHandler
{
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
        => Reply.Ok(WithdrawalStore.ForAccount(s, account!.Id, 100).Select(ToHistory).ToList());

    /// <summary>
    /// An unsettled payout shows its request time as its time. The rate is rounded to a whole
    /// number, halves to even, so 12.5 is shown as 12.
    /// </summary>
    internal static CoinPayHistoryInfo ToHistory(Withdrawal w) => new()
    {
        time = w.SettledMs ?? w.RequestMs,
        requestTime = w.RequestMs,
        desc = w.Desc,
        pay = CreditCoin.Clamp(w.Amount),
        status = w.Status,
        openId = "",
        rate = (long)Math.Round(w.Rate),
        payment = w.Channel,
        tax = CreditCoin.Clamp(w.Fee),
        // The operator's reason reaches the player only for a refusal; notes on paid payouts stay in the console.
        note = w.Status == PayoutStatus.Rejected ? w.Note ?? "" : "",
    };
}

/// <summary>pay/coin/paylist2: the channels of the asked region with their slots and what is left of them today.</summary>
public sealed class PayList(ResolvedPolicy policy) : IOperationHandler
{
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        // A missing record is allowed here and simply names no region, whereas RecordAs would
        // throw.
        string? asked = (c.Record as PostRedrawList)?.region;
        RegionPolicy region = policy.Region(asked) ?? policy.Region(account!.Region) ?? policy.DefaultRegion;
        return Reply.Ok(Channels(s, account!, region, c.Today));
    }

    /// <summary>
    /// Also serves PayListAdd. A channel whose slots are all hidden from the account stays in the
    /// list with an empty payList.
    /// </summary>
    internal static List<ResRedPaymentInfo> Channels(SqlSession s, Account a, RegionPolicy region, int today)
    {
        // Read once for all slots, instead of one query per slot.
        Dictionary<(string, long), int> used = WithdrawalStore.CountsToday(s, a.Id, today);
        bool hasWithdrawn = WithdrawalStore.FirstWithdrawalUsed(s, a.Id, forUpdate: false);
        return region.Channels.Select(ch => new ResRedPaymentInfo
        {
            payment = ch.Name,
            payList = ch.Slots.Where(sl => !sl.NewUsersOnly || !hasWithdrawn).Select(sl => Slot(region, ch, sl, used)).ToList(),
        }).ToList();
    }

    internal static ResRedPayCntInfo Slot(RegionPolicy region, ChannelPolicy channel, SlotPolicy slot, Dictionary<(string, long), int> used)
    {
        // A slot not used today has no entry, which leaves count at 0. With DailyCount 3 and one
        // withdrawal, last is 2; it stops at 0 if the count exceeds the limit, and -1 stands for a
        // negative DailyCount.
        used.TryGetValue((channel.Name, slot.Amount), out int count);
        return new ResRedPayCntInfo
        {
            amount = slot.Amount,
            max = slot.DailyCount,
            last = slot.DailyCount < 0 ? -1 : Math.Max(0, slot.DailyCount - count),
            newer = slot.NewUsersOnly ? 1 : 0,
            limit = slot.Amount == -1 ? slot.Limit : 0,
            tax = (float)slot.Fee,
            rate = (float)region.Rate,
            unit = region.Unit,
        };
    }
}

/// <summary>/pay/coin/paylistadd: no slot can be bought extra; it answers the slots of the account's first channel unchanged.</summary>
public sealed class PayListAdd(ResolvedPolicy policy) : IOperationHandler
{
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        RegionPolicy region = policy.Region(account!.Region) ?? policy.DefaultRegion;
        // A region without channels gives an empty list, not null.
        return Reply.Ok(PayList.Channels(s, account, region, c.Today).FirstOrDefault()?.payList ?? new List<ResRedPayCntInfo>());
    }
}

/// <summary>/pay/coin/paymentlist: every payment region.</summary>
public sealed class PaymentList(ResolvedPolicy policy) : IOperationHandler
{
    public bool Writes => false;

    /// <summary>
    /// Needs only the policy, no query. The channel names listed are those PayCoin compares with
    /// the request's payment, case included.
    /// </summary>
    public Reply Handle(SqlSession s, OperationContext c, Account? account) => Reply.Ok(policy.Settings.Regions.Select(r => new PaymentInfo
    {
        countryName = r.CountryName,
        region = r.Region,
        currency = r.Currency,
        unit = r.Unit,
        rate = r.Rate,
        bigCash = r.BigCash,
        payment = r.Channels.Select(ch => ch.Name).ToList(),
    }).ToList());
}
