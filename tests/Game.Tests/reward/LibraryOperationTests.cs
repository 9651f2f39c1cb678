/*
 * Checks the client calls that take a callback, each against the real services, and the conversion
 * of a task list from its network form. A callback is registered for one reply and then dropped,
 * so the tests use variables with a starting value that no reply gives and pump frames until it
 * changes.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel.Net;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class LibraryOperationTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private readonly ClientKit _kit = new(services.BaseUrl);

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The calls run one after another, each waiting for its answer before the next begins, except
    /// for the two task lists, which overlap on purpose.
    /// </summary>
    [Fact]
    public void One_shot_calls_hear_exactly_their_reply_or_none()
    {
        _kit.Login();
        var client = _kit.Client;

        // Two task lists asked before the first reply: the first reply answers both, the second finds no listener.
        var lists = new List<TaskListInfo?>();
        client.GetTaskList(lists.Add);
        client.GetTaskList(lists.Add);
        // Waiting for both messages matters: the first reply already fills the list with two
        // entries, and the count must still be 2 after the second.
        _kit.Main.PumpUntil(() => _kit.Messages("TASK_LIST").Count == 2);
        Assert.Equal(2, lists.Count);
        Assert.All(lists, l => Assert.Empty(Assert.IsType<TaskListInfo>(l).taskList));

        InviteFriendInfo[]? invites = null;
        client.GetInviteList(i => invites = i);
        _kit.Main.PumpUntil(() => invites is not null);
        Assert.Empty(invites!);

        // An invite code that does not exist: the services refuse it and the callback hears false.
        bool? accepted = null;
        client.SendInviteCode("NO-SUCH-CODE", ok => accepted = ok);
        _kit.Main.PumpUntil(() => accepted is not null);
        Assert.False(accepted);

        // A nullable bool separates no answer yet from an answer of false.
        bool? reported = null;
        client.ReportGameData(DataType.PassLevel, ok => reported = ok);
        _kit.Main.PumpUntil(() => reported is not null);
        Assert.True(reported);

        // The marker is a text and not null, so that a null answer would also end the wait and
        // then fail the comparison.
        string? stored = "unset";
        client.SendGameData("{\"level\":7}");
        _kit.Await(OPERATION.UPLOAD_GAME_DATA); // requests are not serialised: the upload is answered first
        client.GetGameData(d => stored = d);
        _kit.Main.PumpUntil(() => stored != "unset");
        Assert.Equal("{\"level\":7}", stored);

        ResponseSpreadInfo? spread = null;
        client.GetSpread(s => spread = s);
        _kit.Main.PumpUntil(() => spread is not null);
        // The callback receives the very object stored in the user data, not an equal copy.
        Assert.Same(spread, client.UserData.SpreadInfo);
    }

    /// <summary>
    /// Day 1 sets a stage target of 5 for 10 and a lucky target of 2 for 3. Lucky comes out first
    /// although stage is written first, so index 1 is the stage entry. Day 2 has no targets and
    /// keeps its place with an empty list.
    /// </summary>
    [Fact]
    public void A_task_day_keeps_only_its_non_zero_targets_in_a_fixed_order()
    {
        var info = TaskListInfo.From(new NetTaskList
        {
            gStage = 4,
            taskList = [new NetTaskInfo { day = 1, stageCount = 5, stageContribution = 10, luckyCount = 2, luckyContribution = 3 }, new NetTaskInfo { day = 2 }],
        });
        Assert.Equal(4, info.gStage);
        Assert.Equal([(int)TaskType.TASK_LUCKY, (int)TaskType.TASK_STAGE], info.taskList[0].taskValues.Select(v => v.taskType));
        Assert.Equal((5, 10), (info.taskList[0].taskValues[1].taskTarget, info.taskList[0].taskValues[1].taskReward));
        Assert.Empty(info.taskList[1].taskValues);
    }
}
