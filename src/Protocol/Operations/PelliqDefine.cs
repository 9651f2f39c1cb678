using System.Collections.Frozen;

namespace Blokari.Protocol;

/// <summary>
/// The operation table and the URL form of the reward backend. Everything here is fixed; the client keeps its
/// base URL itself and forms each request URL with <see cref="GetUrl"/>.
/// </summary>
public static class PelliqDefine
{
    /// <summary>Joined after the base URL (which ends with a slash) and before every operation path.</summary>
    public const string ApiPrefix = "api/app/fc/";

    /// <summary>The backend's time endpoint under the prefix; no operation.</summary>
    public const string ServerTimePath = "user/time";

    public static IReadOnlyList<OperationInfo> Operations { get; } =
    [
        Row(OPERATION.START_USER_ACCOUNT, "user/start", typeof(PostUserInfo), ReplyShape.Record, typeof(UserAccountSettings), needsAccount: false),
        Row(OPERATION.QUERY_REWARD, "award/wheel", typeof(PostCashInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.PERFORM_REWARD, "credit/wheel", typeof(PostCashInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.PERFORM_COIN, "credit/coin", typeof(PostRewardInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.PERFORM_REDPAY, "pay/coin/person2", typeof(PostGlobalRedPayInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        // Sent as PostRedrawList by the take-out model and as BasePostInfoWithOpenId by the client facade; both read as their common base.
        Row(OPERATION.REDPAY_HISTORY, "pay/coin/history", typeof(BasePostInfo), ReplyShape.Array, typeof(CoinPayHistoryInfo)),
        Row(OPERATION.COIN_HISTORY, "coin/history", typeof(BasePostInfo), ReplyShape.Array, typeof(CoinHistoryInfo)),
        Row(OPERATION.WX_INFO, "user/wxLogin", typeof(PostWxInfo), ReplyShape.Record, typeof(WxLoginInfo)),
        Row(OPERATION.USER_RESET, "user/reset", typeof(BasePostInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.UPLOAD_GAME_DATA, "user/updateGameData", typeof(PostUploadGameData), ReplyShape.Text, null),
        Row(OPERATION.GET_GAME_DATA, "user/queryGameData", typeof(BasePostInfo), ReplyShape.Text, null),
        Row(OPERATION.REDPAY_CNT, "pay/coin/paylist2", typeof(PostRedrawList), ReplyShape.Array, typeof(ResRedPaymentInfo)),
        Row(OPERATION.REDPAY_CNT_ADD, "/pay/coin/paylistadd", typeof(PostRedPayCntAddInfo), ReplyShape.Array, typeof(ResRedPayCntInfo)),
        Row(OPERATION.PERFORM_BANK, "credit/bank", typeof(BasePostInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.PERFORM_BANK2, "credit/bank2change", typeof(BasePostInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.COIN_BATTLE_HEART, "worldcoin/heart", null, ReplyShape.Ignored, null),
        Row(OPERATION.COIN_BATTLE_INFOS, "worldcoin/user", null, ReplyShape.Ignored, null),
        Row(OPERATION.COIN_REVENGE_INFOS, "worldcoin/history", null, ReplyShape.Ignored, null),
        Row(OPERATION.COIN_BATTLE_HISTORY, "worldcoin/history", null, ReplyShape.Ignored, null),
        Row(OPERATION.COIN_BATTLE_START, "worldcoin/add", null, ReplyShape.Ignored, null),
        Row(OPERATION.CHECKIN_HISTORY, "user/checkinhistory", typeof(PostRewardInfo), ReplyShape.Array, typeof(CheckinInfo)),
        Row(OPERATION.CHECKIN, "credit/checkin", typeof(PostCheckIn), ReplyShape.Text, null),
        Row(OPERATION.REPORT_TASK, "game/task", typeof(PostGameInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.TASK_LIST, "game/taskList", typeof(BasePostInfo), ReplyShape.Record, typeof(NetTaskList)),
        Row(OPERATION.TASK_FINISH, "game/taskFinish", typeof(PostTaskFinish), ReplyShape.Record, typeof(TaskRewardResult)),
        Row(OPERATION.INVITE_LIST, "game/fList", typeof(BasePostInfo), ReplyShape.Array, typeof(InviteFriendInfo)),
        Row(OPERATION.INVITE_REPORT, "game/fReport", typeof(PostFriendInfo), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.REDRAW_CASH, "pay/red/person", null, ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.REDRAW_CASH_HISTORY, "pay/red/history", typeof(BasePostInfoWithOpenId), ReplyShape.Array, typeof(CoinPayHistoryInfo)),
        Row(OPERATION.REDRAW_CASH_CNT, "pay/red/paylist", typeof(BasePostInfoWithOpenId), ReplyShape.Array, typeof(ResRedPayCntInfo)),
        Row(OPERATION.REDRAW_CASH_TASK, "pay/red/tasklist", typeof(BasePostInfo), ReplyShape.Array, typeof(RedTaskInfo)),
        Row(OPERATION.REDRAW_COIN_TASK, "coin/tasklist", typeof(BasePostInfo), ReplyShape.Array, typeof(RedTaskInfo)),
        Row(OPERATION.ALI_PAY_LOGIN, "user/aliPayLogin", typeof(PostAliPayLoginInfo), ReplyShape.Text, null),
        Row(OPERATION.GET_SPREAD, "/user/spread", typeof(BasePostInfo), ReplyShape.Record, typeof(ResponseSpreadInfo)),
        Row(OPERATION.AAAAA, "/dati/aaaaa", typeof(PostAAAAA), ReplyShape.Text, null),
        Row(OPERATION.BBBBB, "/dati/bbbbb", typeof(BasePostInfo), ReplyShape.Array, typeof(BBBBBInfo)),
        Row(OPERATION.CCCCC, "/dati/ccccc", typeof(PostCCCCC), ReplyShape.Record, typeof(BaseResponseInfo)),
        Row(OPERATION.PAYMENT_LIST, "/pay/coin/paymentlist", typeof(BasePostInfo), ReplyShape.Array, typeof(PaymentInfo)),
        Row(OPERATION.SYNC_DATA, "/user/data", typeof(BasePostInfo), ReplyShape.Record, typeof(ResSyncData)),
    ];

    /// <summary>Operation → path, exactly as appended to the prefix.</summary>
    public static IReadOnlyDictionary<OPERATION, string> mURLs { get; } =
        Operations.ToFrozenDictionary(o => o.Op, o => o.Path);

    private static readonly FrozenDictionary<OPERATION, OperationInfo> ByOp = Operations.ToFrozenDictionary(o => o.Op);

    // Keyed by the path without its leading slash, so that a proxy that folds "//" still finds it;
    // on the one shared path the first operation wins.
    private static readonly FrozenDictionary<string, OperationInfo> ByPath = Operations
        .GroupBy(o => o.Path.TrimStart('/'), StringComparer.Ordinal)
        .ToFrozenDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

    // The request path finds its operation without cutting a substring out of the URL.
    private static readonly FrozenDictionary<string, OperationInfo>.AlternateLookup<ReadOnlySpan<char>> ByPathSpan =
        ByPath.GetAlternateLookup<ReadOnlySpan<char>>();

    public static OperationInfo Info(OPERATION op)
        => ByOp.TryGetValue(op, out OperationInfo? info) ? info : throw new ArgumentOutOfRangeException(nameof(op), op, "Unknown operation.");

    /// <summary>
    /// The operation served at <paramref name="path"/> (the part after the prefix, with or without the leading
    /// slash, no query). "worldcoin/history" is shared and answers <see cref="OPERATION.COIN_REVENGE_INFOS"/>.
    /// </summary>
    public static bool TryFindByPath(string? path, out OperationInfo info)
    {
        if (path is null)
        {
            info = null!;
            return false;
        }
        return TryFindByPath(path.AsSpan(), out info);
    }

    /// <inheritdoc cref="TryFindByPath(string?, out OperationInfo)"/>
    public static bool TryFindByPath(ReadOnlySpan<char> path, out OperationInfo info)
        => ByPathSpan.TryGetValue(path.TrimStart('/'), out info!);

    /// <summary>The operation prefix under a base URL: plain concatenation, the base ending with a slash.</summary>
    public static string GetIpAddress(string rootUrl) => rootUrl + ApiPrefix;

    /// <summary>
    /// The request URL: prefix + path + "?" + UTC milliseconds, by plain concatenation; paths with a leading
    /// slash give a double slash, sent as formed. Retries reuse the same URL.
    /// </summary>
    public static string GetUrl(string rootUrl, OPERATION op, long utcMilliseconds)
        => GetIpAddress(rootUrl) + Info(op).Path + "?" + utcMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The UTC milliseconds of a request URL's query ("?1700000000000" or without the "?"): with the operation,
    /// token and body it identifies a retried request.
    /// </summary>
    public static bool TryParseTimeStamp(string? query, out long utcMilliseconds)
    {
        ReadOnlySpan<char> digits = query.AsSpan();
        if (digits.StartsWith("?"))
            digits = digits[1..];
        return long.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out utcMilliseconds);
    }

    private static OperationInfo Row(OPERATION op, string path, Type? request, ReplyShape shape, Type? reply, bool needsAccount = true)
        => new(op, path, request, shape, reply, needsAccount);
}
