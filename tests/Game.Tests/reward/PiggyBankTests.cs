/*
 * Runs the piggy bank's whole cycle against live services, including a lost reply and a refused
 * request. Save earns a reward that puts money into the bank and logs in again to load it,
 * OpenBank shows the dialog, and ClaimShownReward accepts the reward that a successful collect
 * brings up. The tests then compare the client's bank and balance with the amount saved, the
 * services' ledger and the requests recorded by the kit's handler. Faults are planned only after
 * Save, because the next request takes the next fault, whatever it is for.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Net;
using Vexel.Payment;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The services with savings collectable on the day they are made, so that one test day saves and collects.</summary>
public sealed class BankServicesFixture : ServicesFixture
{
    protected override IEnumerable<KeyValuePair<string, string?>> MoreSettings => [new("Reward:Bank:ReleaseAfterDays", "0")];
}

/// <summary>The piggy bank against the real services: saved by ad-paid rewards, collected from its dialog into the balance.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class PiggyBankTests(BankServicesFixture services) : IClassFixture<BankServicesFixture>, IDisposable
{
    private readonly EconomyKit _kit = new(services.BaseUrl);

    public void Dispose() => _kit.Dispose();

    private ClientKit Client => _kit.Client;
    private static PelliqUserData User => BlockManager.inst.UserData;

    /// <summary>An interstitial-paid reward (half of it saved into the bank), then a new login, which reports the bank.</summary>
    private int Save()
    {
        bool finished = false;
        // The new Guid gives each claim its own ad id. EconomyKit has switched showRewardUI off,
        // so this reward needs no dialog to be claimed, and the callback reports its end.
        SpriteManager.Instance!.ClaimReward(1, "ad-" + Guid.NewGuid(), AdReceiptSource.For(Client.RootUrl), 0.003, 0, 0, COIN_FROM.过关插屏, () => finished = true);
        _kit.StepUntil(() => finished && !SpriteManager.Instance.IsWaitCoinMsg);
        var reply = (BaseResponseInfo)Client.Messages(nameof(OPERATION.PERFORM_COIN))[^1]!;
        Assert.True(reply.save > 0, "the interstitial's reward saves into the bank");
        // Counted before the new login, so that Await waits for the reply that comes after those
        // already received.
        int logins = Client.Messages(nameof(OPERATION.START_USER_ACCOUNT)).Count;
        BlockManager.inst.isLogin = false;
        BlockManager.inst.Login();
        Client.Await(OPERATION.START_USER_ACCOUNT, logins);
        // Demands the exact amount, not just growth, so the player must have started with an empty
        // bank.
        Assert.Equal(reply.save, User.bank);
        return reply.save;
    }

    private RedPigView OpenBank()
    {
        RedPigContext.Push();
        Client.Dialogs.Wait(1f);
        return Client.Dialogs.View<RedPigView>(UITypeDefine.RedPigView);
    }

    /// <summary>Claims the amount the reward dialog shows, once its claim button is up; answers the amount shown.</summary>
    private int ClaimShownReward()
    {
        _kit.StepUntil(() => UIManager.Instance.FindUI(UITypeDefine.GetRewardDialog) is { activeSelf: true });
        var reward = Client.Dialogs.View<GetRewardView>(UITypeDefine.GetRewardDialog);
        _kit.StepUntil(() => reward.objClaim!.activeSelf);
        // Read before the tap, while the dialog still shows the amount being claimed.
        int shown = reward.rewardValue;
        Client.Dialogs.Tap(reward.btnClaim!);
        // Both flags must clear before a caller compares balances, or the credit could still be on
        // its way.
        _kit.StepUntil(() => !SpriteManager.Instance!.isShowingReward && !SpriteManager.Instance.IsWaitCoinMsg);
        return shown;
    }

    [Fact]
    public void Collecting_shows_the_saving_flies_it_to_the_balance_and_leaves_the_bank_empty_as_in_the_ledger()
    {
        int saved = Save();
        // Taken after Save, so the part of the interstitial's reward that went to the balance is
        // not mistaken for the collected saving.
        int before = SpriteManager.Balance;
        var view = OpenBank();
        Assert.Equal(PelliqTools.GetSignedCoinStr(saved), view.txtBank!.text);
        Assert.True(view.btnCollect!.interactable);

        // A second tap while the collect is on its way sends nothing more.
        Client.Dialogs.Tap(view.btnCollect);
        Client.Dialogs.Wait(0.6f);
        Client.Dialogs.Tap(view.btnCollect);
        Assert.Equal(saved, ClaimShownReward());
        Client.Dialogs.Wait(1f);

        // One recorded attempt in total proves that the second tap sent no request.
        Assert.Single(Client.Handler.AttemptsAt("/bank"));
        Assert.Equal(0, User.bank);
        Assert.Equal(before + saved, SpriteManager.Balance);
        Assert.Equal(_kit.Ledger(), SpriteManager.Balance);
        Assert.Equal(PelliqTools.GetSignedCoinStr(0), view.txtBank.text);
        Assert.False(view.btnCollect.interactable);
        Assert.False(LoadingTipContext.isOpen);
        // The services agree: the bank they report at the next login is empty.
        int logins = Client.Messages(nameof(OPERATION.START_USER_ACCOUNT)).Count;
        // The zero checked above is the client's own value; a new login brings the figure held by
        // the services.
        BlockManager.inst.isLogin = false;
        BlockManager.inst.Login();
        Assert.Equal(0, ((UserAccountSettings)Client.Await(OPERATION.START_USER_ACCOUNT, logins)!).bank);
    }

    [Fact]
    public void A_collect_whose_reply_is_lost_is_sent_again_as_it_was_and_pays_once()
    {
        int saved = Save();
        int before = SpriteManager.Balance;
        var view = OpenBank();
        // The services process this collect and only the reply is lost, so the resend reaches a
        // server that has already paid.
        Client.Handler.Plan(Fault.DropReply);
        Client.Dialogs.Tap(view.btnCollect!);
        Assert.Equal(saved, ClaimShownReward());

        var attempts = Client.Handler.AttemptsAt("/bank").ToList();
        Assert.Equal(2, attempts.Count);
        // An identical URL and body let the services recognise the repeat. With 40 saved, the
        // balance must rise by 40, not 80.
        Assert.Equal((attempts[0].Url, attempts[0].Body), (attempts[1].Url, attempts[1].Body));
        Assert.Equal(before + saved, SpriteManager.Balance);
        Assert.Equal(_kit.Ledger(), SpriteManager.Balance);
        Assert.Equal(0, User.bank);
    }

    [Fact]
    public void A_failed_collect_keeps_the_bank_and_the_button_takes_a_new_tap()
    {
        int saved = Save();
        var view = OpenBank();
        // Only one 404 is planned, so an automatic resend would reach the services and empty the
        // bank. The unchanged bank shows that this failure is not resent.
        Client.Handler.Plan(Fault.Status404);
        Client.Dialogs.Tap(view.btnCollect!);
        _kit.StepUntil(() => !SpriteManager.Instance!.IsWaitBankMsg);
        // Leaves time for a wrongly opened reward dialog to appear before its absence is checked.
        Client.Dialogs.Wait(1f);
        Assert.Equal(saved, User.bank);
        Assert.True(view.btnCollect!.interactable);
        Assert.False(LoadingTipContext.isOpen);
        Assert.False(UIManager.Instance.FindUI(UITypeDefine.GetRewardDialog) is { activeSelf: true }, "nothing was credited to show");
    }
}
