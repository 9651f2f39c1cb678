/*
 * Checks the operations beside the main reward flow: sign-in, saved game data, profile, task
 * counters and invitations. Each test writes through one operation and reads the result back
 * through another, so it covers storage as well as the immediate reply. Refused requests are sent
 * among accepted ones, and the final state shows that they left nothing behind. The sealed classes
 * at the end run the same tests against each storage kind.
 */
using Blokari.Protocol;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>The operations the game does not call yet: each keeps its data and answers its record.</summary>
public abstract class SecondaryOperationTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task Sign_in_is_paid_for_a_watched_ad_once_a_day_and_shows_in_the_cycle()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // The sign-in source is paid for a watched ad: credit/checkin carries none, so it pays nothing, before and after.
        ReplyEnvelope unpaid = await Client.PostAsync(OPERATION.CHECKIN, PostCheckIn.NewInstance(1), token);
        Assert.Equal(((int)ERROR_CODE.ERROR_RED_UNREACH, "this reward is paid for a watched ad only"), (unpaid.code, unpaid.msg));
        // The way to be paid for signing in is an ordinary credit request that names the sign-in
        // source and carries an ad receipt.
        BaseResponseInfo paid = (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.签到红包, token), token)).ReadData<BaseResponseInfo>()!;
        Assert.InRange(paid.credit, 1000, 3000);
        Assert.Equal((int)ERROR_CODE.ERROR_RED_UNREACH, (await Client.PostAsync(OPERATION.CHECKIN, PostCheckIn.NewInstance(1), token)).code);
        // The balance still equals the one after the paid credit, so the second CHECKIN added
        // nothing.
        Assert.Equal(paid.total, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);

        CheckinInfo[] cycle = (await Client.PostAsync(OPERATION.CHECKIN_HISTORY, RewardClient.Reward(COIN_FROM.无), token)).ReadData<CheckinInfo[]>()!;
        // The cycle has 14 days. The paid credit marks the first as checked and shows its amount
        // there, although CHECKIN itself was refused; the other 13 lie ahead.
        Assert.Equal(14, cycle.Length);
        Assert.Equal(BaseConfig.CHECK_STATUS_CHECKED, cycle[0].checkStatus);
        Assert.Equal(paid.credit, cycle[0].credit);
        Assert.All(cycle[1..], d => Assert.Equal(BaseConfig.CHECK_STATUS_LATER, d.checkStatus));
    }

    [SkippableFact]
    public async Task Game_data_profile_and_counters_are_kept()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // With nothing uploaded the reply's data is JSON null, not an empty string, so a client
        // can tell a new player from an empty save.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, (await Client.PostAsync(OPERATION.GET_GAME_DATA, BasePostInfo.NewInstance(), token)).data.ValueKind);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.UPLOAD_GAME_DATA, PostUploadGameData.NewInstance("{\"level\":7}"), token)).code);
        // The upload comes back as a string with the same text, not as a parsed object.
        Assert.Equal("{\"level\":7}", (await Client.PostAsync(OPERATION.GET_GAME_DATA, BasePostInfo.NewInstance(), token)).data.GetString());

        Assert.Equal(200, (await Client.PostAsync(OPERATION.WX_INFO, PostWxInfo.NewInstance("Ann", "http://icon", "open-1"), token)).code);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.REPORT_TASK, PostGameInfo.NewInstance(1), token)).code);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.REPORT_TASK, PostGameInfo.NewInstance(3), token)).code);
        // Types 1 and 3 are counted, while 9 is refused as an invalid body.
        Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID, (await Client.PostAsync(OPERATION.REPORT_TASK, PostGameInfo.NewInstance(9), token)).code);
        NetTaskList tasks = (await Client.PostAsync(OPERATION.TASK_LIST, BasePostInfo.NewInstance(), token)).ReadData<NetTaskList>()!;
        // Type 1 raised gStage and type 3 raised gLucky, once each; gRewardAd was never reported
        // and stays 0.
        Assert.Equal((1L, 0L, 1L), (tasks.gStage, tasks.gRewardAd, tasks.gLucky));

        UserAccountSettings login = (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("any", "US"), token)).ReadData<UserAccountSettings>()!;
        // A later start with the token carries the stored profile and the stage counter, so a
        // client gets them without a separate call.
        Assert.Equal(("Ann", "open-1", 1), (login.wxName, login.openId, login.gStage));
    }

    [SkippableFact]
    public async Task An_invite_code_links_two_accounts_once()
    {
        RequireDatabase();
        UserAccountSettings inviter = await Client.StartAsync();
        string invitee = (await Client.StartAsync()).token!;
        // The failures come in order: a code nobody has, then the inviter's own code. Neither may
        // use up the invitee's single chance, because the valid code on the line after must still
        // succeed.
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_FRIEND, (await Client.PostAsync(OPERATION.INVITE_REPORT, PostFriendInfo.NewInstance("NOSUCHCODE"), invitee)).code);
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_FRIEND, (await Client.PostAsync(OPERATION.INVITE_REPORT, PostFriendInfo.NewInstance(inviter.gId), inviter.token)).code);
        // The code is sent in lower case on purpose: matching ignores case. Repeating it in its
        // original case is then refused, since an account can be linked only once.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.INVITE_REPORT, PostFriendInfo.NewInstance(inviter.gId!.ToLowerInvariant()), invitee)).code);
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_FRIEND, (await Client.PostAsync(OPERATION.INVITE_REPORT, PostFriendInfo.NewInstance(inviter.gId), invitee)).code);
        InviteFriendInfo friend = Assert.Single((await Client.PostAsync(OPERATION.INVITE_LIST, BasePostInfo.NewInstance(), inviter.token)).ReadData<InviteFriendInfo[]>()!);
        // A token opens its account, so the list must blank the friend's token before showing the
        // entry to the inviter.
        Assert.Equal("", friend.token);
    }
}

/// <summary>
/// Each storage kind needs a concrete class, as xUnit does not run the abstract one.
/// </summary>
public sealed class SqliteSecondaryOperationTests(SqliteServices fixture) : SecondaryOperationTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteSecondaryOperationTests(ShardedSqliteServices fixture) : SecondaryOperationTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresSecondaryOperationTests(PostgresServices fixture) : SecondaryOperationTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
