using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>A doubling whose reply is slower than the loading tip's wait, against the real services.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class DoublingWaitTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private readonly EconomyKit _kit = new(services.BaseUrl);

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_doubling_answered_after_the_tip_has_gone_is_still_added_once_and_the_retry_offer_closes()
    {
        var controller = SpriteManager.Instance!;
        controller.showRewardUI = true;
        controller.ClaimReward(1, "ad-" + Guid.NewGuid(), AdReceiptSource.For(_kit.Client.RootUrl), 0.003, 0, 0, COIN_FROM.过关红包);
        _kit.StepUntil(() => UIManager.Instance.FindUI(UITypeDefine.GetRewardDialog) is { activeSelf: true });
        var view = _kit.Client.Dialogs.View<GetRewardView>(UITypeDefine.GetRewardDialog);
        int credited = view.rewardValue;

        // The doubling's first attempt hangs past the reply wait; the transport's second attempt is answered.
        _kit.Client.Handler.Plan(Fault.Hang);
        _kit.TapAndWatch(view.btnDouble!);
        _kit.StepUntil(() => NativeDialogContext.isOpenNetError, 20f);
        Assert.False(LoadingTipContext.isOpen);
        _kit.StepUntil(() => view.rewardValue > credited && !NativeDialogContext.isOpenNetError, 30f);
        _kit.Ads.Advance(2f);

        var doubling = Assert.Single(_kit.Client.Messages(nameof(OPERATION.PERFORM_COIN)).OfType<BaseResponseInfo>(), r => r.from == (int)COIN_FROM.翻倍红包);
        Assert.Equal(credited + doubling.credit, view.rewardValue);
        // The doubling went out twice, as the very same request, and was credited once.
        var attempts = _kit.Client.Handler.AttemptsAt("/coin").ToList();
        Assert.Equal(2, attempts.Count(a => a.Body == attempts[^1].Body && a.Url == attempts[^1].Url));
        Assert.Equal(_kit.Ledger(), SpriteManager.Balance);
    }
}
