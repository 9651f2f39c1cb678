using System.Globalization;
using Blokari.Protocol;
using Blokari.Services.Policy;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward.Operations;

/// <summary>credit/checkin: the daily sign-in, paid as the sign-in reward source once per day.</summary>
public sealed class CheckIn(CreditCoin credit) : IOperationHandler
{
    private const int Source = (int)COIN_FROM.签到红包;
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        // The sign-in's record carries no ad: a sign-in source paid for a watched ad is paid through credit/coin only.
        if (credit.Refusal(Source, null, default, c.TokenHash, c.NowMs, out SourcePolicy source, out _) is { } refused)
            return refused;
        if (AccountStore.DailyCount(s, account!.Id, c.Today, Source).Count > 0)
            return Reply.Error(ERROR_CODE.ERROR_RED_UNREACH, "already signed in today");
        BaseResponseInfo paid = credit.Pay(s, c, account, Source, source, null, null);
        return Reply.Ok(new CheckinResult { credit = paid.credit });
    }
}

/// <summary>user/checkinhistory: the fourteen days of the sign-in cycle, from the sign-ins of the last fourteen days.</summary>
public sealed class CheckInHistory(ResolvedPolicy policy) : IOperationHandler
{
    private const int Source = (int)COIN_FROM.签到红包;
    private const int CycleDays = 14;
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        // Going back 13 days, not 14, makes the window hold fourteen days with today included: on
        // the 20th it begins at the 7th.
        int firstDay = OperationContext.TodayOf(c.NowMs - (CycleDays - 1) * 86_400_000L);
        List<(int Day, long Coins)> checkedDays = s.List(
            "SELECT day, coins FROM daily_counts WHERE account_id = @p0 AND source = @p1 AND day >= @p2 ORDER BY day",
            r => (r.GetInt32(0), r.GetInt64(1)), account!.Id, Source, firstDay);
        // Looking at the last row alone is enough only because the query sorts by day ascending.
        bool checkedToday = checkedDays.Count > 0 && checkedDays[^1].Day == c.Today;
        // Slots not yet signed in show the source's minimum, or 0 when the policy has no sign-in
        // source; finished slots show the coins recorded for them.
        int planned = policy.Sources.TryGetValue(Source, out SourcePolicy? p) ? p.Min : 0;
        var days = new List<CheckinInfo>(CycleDays);
        for (int i = 0; i < CycleDays; i++)
        {
            // Slots follow the order of the sign-ins, not the calendar, so missed days leave no
            // gap. With three sign-ins and none today, slots 1 to 3 are checked, slot 4 is to do
            // and 5 to 14 are later; if the third was made today, slot 4 is later as well.
            bool done = i < checkedDays.Count;
            days.Add(new CheckinInfo
            {
                interval = i + 1,
                checkStatus = done ? BaseConfig.CHECK_STATUS_CHECKED
                    : i == checkedDays.Count && !checkedToday ? BaseConfig.CHECK_STATUS_TODO : BaseConfig.CHECK_STATUS_LATER,
                type = BaseConfig.CHECKIN_TYPE_RED,
                credit = done ? CreditCoin.Clamp(checkedDays[i].Coins) : planned,
                getTime = done ? checkedDays[i].Day.ToString(CultureInfo.InvariantCulture) : "",
            });
        }
        return Reply.Ok(days);
    }
}

/// <summary>game/task: counts a passed level, a watched rewarded ad or a wheel spin.</summary>
public sealed class ReportTask : IOperationHandler
{
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        Account a = account!;
        if (!a.CountTask(c.RecordAs<PostGameInfo>().task))
            return Reply.Error(ERROR_CODE.ERROR_BODY_INVALID, "unknown task kind");
        a.RollDay(c.Today);
        AccountStore.SaveCounters(s, a);
        return Reply.Ok(new BaseResponseInfo { total = CreditCoin.Clamp(a.Coins), status = BaseConfig.STATUS_RED_UNREACH, text = "", count = a.RedCount });
    }
}

/// <summary>game/taskList: the task counters; no task days are offered, so the list is empty.</summary>
public sealed class TaskList : IOperationHandler
{
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account) => Reply.Ok(new NetTaskList
    {
        gStage = account!.GStage,
        gRewardAd = account.GRewardAd,
        gLucky = account.GLucky,
        taskList = new List<NetTaskInfo>(),
    });
}

/// <summary>
/// game/fReport: the invite code of another account makes this one its invitee, once. The invite is kept in the
/// invitee's shard; the code leads to the inviter's.
/// </summary>
public sealed class InviteReport(Shards shards) : IOperationHandler
{
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        // A missing id becomes an empty text, and trimming and upper-casing let " ab12 " find the
        // code "AB12".
        string code = (c.RecordAs<PostFriendInfo>().id ?? "").Trim().ToUpperInvariant();
        Account? inviter = null;
        // Codes that are empty or longer than 16 characters skip the lookup; inviter stays null
        // and they get the same answer as an unknown code.
        if (code.Length is > 0 and <= 16)
        {
            int home = shards.OfText(code);
            // The session already open serves its own shard; another shard is read through a
            // session of its own.
            inviter = home == s.Shard ? AccountStore.FindByInviteCode(s, code) : shards[home].Read(r => AccountStore.FindByInviteCode(r, code));
        }
        if (inviter is null || inviter.Id == account!.Id)
            return Reply.Error(ERROR_CODE.ERROR_INVALID_FRIEND, "unknown invite code");
        // The search is by invitee alone, so an earlier invite from any inviter blocks a second
        // one. The row is in this account's shard, where the current session can see it.
        if (s.Scalar("SELECT id FROM invites WHERE invitee_id = @p0", account.Id) is not null)
            return Reply.Error(ERROR_CODE.ERROR_INVALID_FRIEND, "an invite code was entered before");
        // The inviter may live in another shard, so the row names it by id only and InviteList has
        // to ask all shards.
        s.Execute("INSERT INTO invites (inviter_id, invitee_id, created_ms) VALUES (@p0, @p1, @p2)", inviter.Id, account.Id, c.NowMs);
        return Reply.Ok(new BaseResponseInfo { total = CreditCoin.Clamp(account.Coins), status = BaseConfig.STATUS_RED_UNREACH, text = "" });
    }
}

/// <summary>
/// game/fList: the accounts this one invited, newest first, from every shard (their tokens are never shown: the
/// field stays empty).
/// </summary>
public sealed class InviteList(Shards shards) : IOperationHandler
{
    /// <summary>
    /// Applied to each shard and again to the merged list. No shard can add more than its newest
    /// 100 to the final 100, so three shards yield at most 300 rows to sort.
    /// </summary>
    private const int Limit = 100;
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        long inviterId = account!.Id;
        // The query is lazy: the shards are read when ToList runs on the next line, while the
        // session is still open.
        IEnumerable<InviteFriendInfo> all = shards.All.SelectMany(db => db.Shard == s.Shard ? Invitees(s, inviterId) : db.Read(r => Invitees(r, inviterId)));
        return Reply.Ok(all.OrderByDescending(f => f.time).Take(Limit).ToList());
    }

    /// <summary>
    /// The join works within one shard because an invite is stored beside its invitee's account.
    /// Rows of the same millisecond are ordered by id, which keeps the cut at the limit stable.
    /// </summary>
    private static List<InviteFriendInfo> Invitees(SqlSession s, long inviterId) => s.List(
        "SELECT a.invite_code, a.wx_name, a.wx_icon, i.created_ms FROM invites i JOIN accounts a ON a.id = i.invitee_id " +
        "WHERE i.inviter_id = @p0 ORDER BY i.created_ms DESC, i.id DESC LIMIT @p1",
        r => new InviteFriendInfo
        {
            id = r.GetString(0),
            token = "",
            nickName = r.IsDBNull(1) ? "" : r.GetString(1),
            iconUrl = r.IsDBNull(2) ? "" : r.GetString(2),
            valid = 1,
            time = r.GetInt64(3),
        },
        inviterId, Limit);
}

/// <summary>/dati/aaaaa: the stage report raises the stage counter to the reported stage.</summary>
public sealed class ReportStage : IOperationHandler
{
    public bool Writes => true;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
    {
        Account a = account!;
        int stage = c.RecordAs<PostAAAAA>().curStage;
        if (a.RaiseStage(stage))
        {
            a.RollDay(c.Today);
            AccountStore.SaveCounters(s, a);
        }
        return Reply.Ok(null);
    }
}

/// <summary>/dati/bbbbb: the configured withdrawal rates by level.</summary>
public sealed class RateList(ResolvedPolicy policy) : IOperationHandler
{
    public bool Writes => false;

    public Reply Handle(SqlSession s, OperationContext c, Account? account)
        => Reply.Ok(policy.Settings.RedrawRates.Select(r => new BBBBBInfo { level = r.Level, rate = r.Rate }).ToList());
}
