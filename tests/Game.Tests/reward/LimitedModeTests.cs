using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Net;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The services with one level red packet a day: the second one pays the limited credit.</summary>
public sealed class OnePacketServicesFixture : ServicesFixture
{
    protected override IEnumerable<KeyValuePair<string, string?>> MoreSettings => [new("Reward:Sources:过关红包:DailyCap", "1")];
}

/// <summary>A capped player's reward dialog says why the reward is tiny, against the real services.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class LimitedModeTests(OnePacketServicesFixture services) : IClassFixture<OnePacketServicesFixture>, IDisposable
{
    private readonly EconomyKit _kit = new(services.BaseUrl);

    public void Dispose() => _kit.Dispose();

    /// <summary>A level red packet paid by an ad and shown in the reward dialog; answers the dialog while it shows.</summary>
    private GetRewardView Claim()
    {
        var controller = SpriteManager.Instance!;
        controller.showRewardUI = true;
        controller.ClaimReward(1, "ad-" + Guid.NewGuid(), AdReceiptSource.For(_kit.Client.RootUrl), 0.003, 0, 0, COIN_FROM.过关红包);
        _kit.StepUntil(() => UIManager.Instance.FindUI(UITypeDefine.GetRewardDialog) is { activeSelf: true });
        return _kit.Client.Dialogs.View<GetRewardView>(UITypeDefine.GetRewardDialog);
    }

    private void ClaimShown(GetRewardView view)
    {
        _kit.StepUntil(() => view.objClaim!.activeSelf);
        _kit.Client.Dialogs.Tap(view.btnClaim!);
        _kit.StepUntil(() => !SpriteManager.Instance!.IsWaitCoinMsg && !SpriteManager.Instance.isShowingReward);
    }

    private static float NoteScale(GetRewardView view) => view.transform.Find("panel/redIsLimited")!.localScale.X;

    [Fact]
    public void Past_the_daily_cap_the_one_coin_reward_comes_with_the_limited_note()
    {
        var first = Claim();
        Assert.True(first.rewardValue > 2);
        Assert.False(BlockManager.inst.UserData.isInLimited);
        Assert.Equal(0f, NoteScale(first));
        ClaimShown(first);

        var second = Claim();
        Assert.Equal(1, second.rewardValue);
        Assert.True(BlockManager.inst.UserData.isInLimited);
        Assert.Equal(1f, NoteScale(second));
        Assert.False(string.IsNullOrEmpty(second.transform.Find("panel/redIsLimited")!.GetComponent<Blokari.Engine.UI.Text>()!.text));
        ClaimShown(second);
        Assert.Equal(_kit.Ledger(), SpriteManager.Balance);
    }
}
