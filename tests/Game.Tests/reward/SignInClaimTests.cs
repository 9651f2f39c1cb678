using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>Claiming today's sign-in packet with the economy running: the video, the services' credit, and today marked only once paid.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class SignInClaimTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private EconomyKit? _economy;

    public void Dispose() => _economy?.Dispose();

    private SignInView Open()
    {
        ContextManager.PushContext(new SigninContext());
        _economy!.Ads.Advance(0.5f);
        return _economy.Client.Dialogs.View<SignInView>(SigninContext.SignInView);
    }

    [Fact]
    public void A_paid_claim_marks_today_and_a_failed_credit_leaves_it_claimable_with_the_board_back()
    {
        _economy = new EconomyKit(services.BaseUrl);
        var kit = _economy.Client;
        Assert.True(GameData.TodayCanGetSignIn());

        kit.Handler.Plan(Fault.Status404);
        _economy.TapAndWatch(Open().getBtn!);
        // The services refused the transport: the player is offered a retry and gives up; the packet stays today's.
        _economy.StepUntil(() => kit.Handler.AttemptsAt("/coin").Any() && NativeDialogContext.isOpenNetError);
        _economy.Ads.Advance(DialogBase.CloseButtonDelay + 0.5f);
        kit.Dialogs.Tap(kit.Dialogs.View<CommonDialogView>(UITypeDefine.NativeDialogView).mCloseBtn!);
        _economy.StepUntil(() => !SpriteManager.Instance!.IsWaitCoinMsg && kit.Dialogs.Stack.IsContentUI<SigninContext>());
        Assert.True(GameData.TodayCanGetSignIn());
        Assert.Equal(0, SpriteManager.Balance);

        var view = kit.Dialogs.View<SignInView>(SigninContext.SignInView);
        _economy.Ads.Advance(1f);
        _economy.TapAndWatch(view.getBtn!);
        // The credited amount shows in the reward dialog; closing it takes the amount as it is.
        _economy.StepUntil(() => kit.Dialogs.Stack.IsContentUI<GetRewardContext>());
        Assert.True(GameData.TodayCanGetSignIn(), "today is marked only when the reward has arrived");
        _economy.Ads.Advance(3.5f);
        kit.Dialogs.Tap(kit.Dialogs.View<GetRewardView>(UITypeDefine.GetRewardDialog).mCloseBtn!);
        _economy.StepUntil(() => !GameData.TodayCanGetSignIn() && !SpriteManager.Instance!.IsWaitCoinMsg);
        Assert.True(SpriteManager.Balance > 0);
        Assert.Equal(_economy.Ledger(), SpriteManager.Balance);
        Assert.Equal(SignInStatus.RECEIVE, view.selfItem!.Status);
        Assert.False(view.getBtn!.enabled);
    }
}
