using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward.Operations;

/// <summary>credit/bank: empties the collectable part of the bank into the coin balance.</summary>
public sealed class CreditBank(ResolvedPolicy policy) : IOperationHandler
{
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        Account a = account!;
        a.RollDay(c.Today);
        long release = a.ReleasableBank(policy.Settings.Bank.ReleaseAfterDays);
        // Posted even when nothing is releasable: the row takes the new day's counters.
        Ledger.Post(s, a.ReleaseBank(release), null, c.RequestKey, c.NowMs);
        return Reply.Ok(new BaseResponseInfo
        {
            total = CreditCoin.Clamp(a.Coins),
            credit = CreditCoin.Clamp(release),
            status = BaseConfig.STATUS_RED_UNREACH,
            text = "",
            saveToday = CreditCoin.Clamp(a.BankToday),
            count = a.RedCount,
            from = (int)COIN_FROM.红包存钱罐,
        });
    }
}

/// <summary>credit/bank2change: the second bank is not part of our policy, so it always holds and pays nothing.</summary>
public sealed class CreditBank2 : IOperationHandler
{
    public bool Writes => false;

    /// <summary>
    /// No RollDay runs in this read-only handler, so a BankToday left from an earlier day is
    /// answered as 0.
    /// </summary>
    public Reply Handle(SqlSession s, OperationContext c, Account? account) => Reply.Ok(new BaseResponseInfo
    {
        total = CreditCoin.Clamp(account!.Coins),
        credit = 0,
        status = BaseConfig.STATUS_RED_UNREACH,
        text = "",
        saveToday = CreditCoin.Clamp(account.Day == c.Today ? account.BankToday : 0),
        count = account.RedCount,
        bank2 = 0,
        bank2add = 0,
    });
}
