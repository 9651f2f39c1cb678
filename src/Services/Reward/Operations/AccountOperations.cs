using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward.Operations;

/// <summary>/user/data: the coin balance the backend holds.</summary>
public sealed class SyncData : IOperationHandler
{
    public bool Writes => false;
    public Reply Handle(SqlSession s, OperationContext c, Account? account) => Reply.Ok(new ResSyncData { total = CreditCoin.Clamp(account!.Coins) });
}

/// <summary>user/reset: closes the account (the player asked for it to be deleted); its token stops working.</summary>
public sealed class ResetUser : IOperationHandler
{
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        AccountStore.Delete(s, account!.Id);
        return Reply.Ok(new BaseResponseInfo { status = BaseConfig.STATUS_RED_UNREACH, text = "" });
    }
}

/// <summary>coin/history: the account's latest coin credits.</summary>
public sealed class CoinHistory : IOperationHandler
{
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account) => Reply.Ok(s.List(
        "SELECT source, amount, created_ms FROM ledger WHERE account_id = @p0 AND kind = @p1 AND amount > 0 ORDER BY id DESC LIMIT @p2",
        r => new CoinHistoryInfo { from = r.GetInt32(0), coin = CreditCoin.Clamp(r.GetInt64(1)), time = r.GetInt64(2) },
        account!.Id, BalanceKind.Coins, 100));
}

/// <summary>user/wxLogin: keeps the nickname, avatar and open id given.</summary>
public sealed class BindProfile : IOperationHandler
{
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        var r = c.RecordAs<PostWxInfo>();
        Account a = account!;
        a.BindProfile(Texts.Cut(r.wxName, 64), Texts.Cut(r.wxIcon, 512), Texts.Cut(r.openId, 128));
        AccountStore.SaveProfile(s, a);
        return Reply.Ok(new WxLoginInfo { coin = a.Coins });
    }
}

/// <summary>user/updateGameData: stores the client's game data text (up to 32 KiB) as it is.</summary>
public sealed class UploadGameData : IOperationHandler
{
    public const int MaxLength = 32 * 1024;
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        string? data = c.RecordAs<PostUploadGameData>().data;
        if (data is { Length: > MaxLength })
            return Reply.Error(ERROR_CODE.ERROR_BODY_INVALID, "the game data is too long");
        AccountStore.SaveGameData(s, account!.Id, data);
        return Reply.Ok(null);
    }
}

/// <summary>user/queryGameData: the stored game data text; null data when none is stored.</summary>
public sealed class QueryGameData : IOperationHandler
{
    public bool Writes => false;
    public Reply Handle(SqlSession s, OperationContext c, Account? account) => Reply.Ok(AccountStore.GameData(s, account!.Id));
}

/// <summary>/user/spread: the channel the account started from.</summary>
public sealed class Spread : IOperationHandler
{
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
        => Reply.Ok(new ResponseSpreadInfo { userChannel = account!.Channel, redType = 1 });
}
