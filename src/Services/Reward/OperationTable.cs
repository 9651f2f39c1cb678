/*
 * Maps operations to the handlers that answer them: a caller looks the handler up by operation and
 * runs its Handle. The constructor builds the handlers once, shares one CreditCoin between the
 * sign-in and the credit batch, and throws if an operation was left out. PERFORM_COIN is the
 * exception: it has no entry here, and its credits go through CreditBatch under the rules in
 * Credit. Each lookup of an operation gives the same handler instance, so a handler must keep no
 * request's state in its fields.
 */
using System.Collections.Frozen;
using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Reward.Operations;
using Blokari.Services.Signals;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>
/// How each of the 39 operations is answered (the list and the reasons are in docs/services.md): credit/coin by
/// <see cref="CreditBatch"/>, every other one by its handler.
/// </summary>
public sealed class OperationTable
{
    /// <summary>
    /// Holds no entry for PERFORM_COIN, so indexing the table with it throws KeyNotFoundException.
    /// </summary>
    private readonly FrozenDictionary<OPERATION, IOperationHandler> _handlers;

    public OperationTable(ResolvedPolicy policy, Shards shards, AbuseSignals signals, RateLimitOptions limits)
    {
        // The same instance goes to the batch, the sign-in and the Credit property, so they pay
        // under the same policy and caps.
        var credit = new CreditCoin(policy);
        Credit = credit;
        CreditBatch = new CreditBatch(credit, signals);
        // Answers with an empty list, where the next one answers success with null data.
        var empty = new FixedReply(Reply.Ok(Array.Empty<object>()));
        var ignored = new FixedReply(Reply.Ok(null));
        // A FixedReply reports Writes as false, so these refusals take no writer transaction and
        // store no reply for retries.
        var noCash = new FixedReply(Reply.Error(ERROR_CODE.ERROR_RED_UNREACH, "cash rewards are not offered; rewards are paid in coins"));
        var noWallet = new FixedReply(Reply.Error(ERROR_CODE.ERROR_PAY_WX_ERROR, "this payout account type is not offered"));
        // The index syntax does not reject a repeated key: a second entry for the same operation
        // would silently replace the first, and the check below would not notice.
        var handlers = new Dictionary<OPERATION, IOperationHandler>
        {
            [OPERATION.START_USER_ACCOUNT] = new StartUser(policy, shards, limits),
            [OPERATION.QUERY_REWARD] = noCash,
            [OPERATION.PERFORM_REWARD] = noCash,
            [OPERATION.PERFORM_REDPAY] = new PayCoin(policy),
            [OPERATION.REDPAY_HISTORY] = new PayHistory(),
            [OPERATION.COIN_HISTORY] = new CoinHistory(),
            [OPERATION.WX_INFO] = new BindProfile(),
            [OPERATION.USER_RESET] = new ResetUser(),
            [OPERATION.UPLOAD_GAME_DATA] = new UploadGameData(),
            [OPERATION.GET_GAME_DATA] = new QueryGameData(),
            [OPERATION.REDPAY_CNT] = new PayList(policy),
            [OPERATION.REDPAY_CNT_ADD] = new PayListAdd(policy),
            [OPERATION.PERFORM_BANK] = new CreditBank(policy),
            [OPERATION.PERFORM_BANK2] = new CreditBank2(),
            [OPERATION.COIN_BATTLE_HEART] = ignored,
            [OPERATION.COIN_BATTLE_INFOS] = ignored,
            [OPERATION.COIN_REVENGE_INFOS] = ignored,
            [OPERATION.COIN_BATTLE_HISTORY] = ignored,
            [OPERATION.COIN_BATTLE_START] = ignored,
            [OPERATION.CHECKIN_HISTORY] = new CheckInHistory(policy),
            [OPERATION.CHECKIN] = new CheckIn(credit),
            [OPERATION.REPORT_TASK] = new ReportTask(),
            [OPERATION.TASK_LIST] = new TaskList(),
            [OPERATION.TASK_FINISH] = new FixedReply(Reply.Error(ERROR_CODE.ERROR_RED_UNREACH, "no task rewards are offered")),
            [OPERATION.INVITE_LIST] = new InviteList(shards),
            [OPERATION.INVITE_REPORT] = new InviteReport(shards),
            [OPERATION.REDRAW_CASH] = new FixedReply(Reply.Error(ERROR_CODE.ERROR_RED_UNREACH, "cash withdrawals are not offered; withdraw coins")),
            [OPERATION.REDRAW_CASH_HISTORY] = empty,
            [OPERATION.REDRAW_CASH_CNT] = empty,
            [OPERATION.REDRAW_CASH_TASK] = empty,
            [OPERATION.REDRAW_COIN_TASK] = empty,
            [OPERATION.ALI_PAY_LOGIN] = noWallet,
            [OPERATION.GET_SPREAD] = new Spread(),
            [OPERATION.AAAAA] = new ReportStage(),
            [OPERATION.BBBBB] = new RateList(policy),
            [OPERATION.CCCCC] = noWallet,
            [OPERATION.PAYMENT_LIST] = new PaymentList(policy),
            [OPERATION.SYNC_DATA] = new Operations.SyncData(),
        };
        // Walks the enum rather than the dictionary, so a newly added OPERATION value without an
        // entry fails when the table is built, not at its first request.
        foreach (OPERATION op in Enum.GetValues<OPERATION>())
        {
            if (op != OPERATION.PERFORM_COIN && !handlers.ContainsKey(op))
                throw new InvalidOperationException($"The operation {op} has no handler.");
        }
        // Frozen only after the check, since the set cannot be changed from here on.
        _handlers = handlers.ToFrozenDictionary();
    }

    /// <summary>The handler of every operation but credit/coin.</summary>
    public IOperationHandler this[OPERATION op] => _handlers[op];

    /// <summary>The rules of a coin credit (what pays, and which ad a credit is claimed under).</summary>
    public CreditCoin Credit { get; }

    /// <summary>How the writer applies the credits of a batch together.</summary>
    public CreditBatch CreditBatch { get; }

    /// <summary>How a signature's home shard records its owner, for credits paid in another shard.</summary>
    public SignClaims SignClaims { get; } = new();
}
