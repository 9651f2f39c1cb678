using Blokari.Game.Tests.ads;
using Vexel;
using Vexel.Config;
using Vexel.Payment;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>
/// The reward economy running against the real services: logged in, a payment region, the red-packet controller
/// and fly listener started (reward dialogs skipped), and the simulated ad network booking at the services.
/// </summary>
public sealed class EconomyKit : IDisposable
{
    public EconomyKit(string servicesUrl)
    {
        // Fixed prices: a video that paid less than the interstitial would make showVideo show the interstitial.
        Client = new ClientKit(servicesUrl, settings: AdWorld.Quick);
        GameData.Init();
        GameData.IsShowCoin = true;
        ProductManager.Config.EnableRed = true;
        PayRegionMgr.Instance.Init();
        string token = Client.Login();
        PayRegionMgr.Instance.OnPaymentList(new[] { RewardKit.Dollars });
        SpriteManager.Instance!.Initialize();
        SpriteManager.Instance.showRewardUI = false;
        FlyListener.Instance!.Initialize();
        Ads = new AdWorld(Client.Main);
        Ads.Platform.Ads.UseServer(servicesUrl);
        Ads.InitAds(userId: token);
        Ads.Advance(1);
    }

    public ClientKit Client { get; }
    public AdWorld Ads { get; }

    /// <summary>Steps 0.1 s at a time until <paramref name="done"/>, failing after <paramref name="limit"/> seconds.</summary>
    public void StepUntil(Func<bool> done, float limit = 30f)
    {
        float stepped = 0;
        Client.Main.PumpUntil(() =>
        {
            Ads.Advance(0.1f);
            stepped += 0.1f;
            return done() || stepped > limit;
        });
        Assert.True(done(), "not reached on the stepped clock");
    }

    /// <summary>Waits for a loaded video, taps <paramref name="button"/> and watches the video that opens to the end.</summary>
    public void TapAndWatch(Blokari.Engine.Component button)
    {
        StepUntil(() => Vexel.Ads.AdManager.Instance.isVideoReady());
        Client.Dialogs.Tap(button);
        StepUntil(() => Ads.CardShowing, 5f);
        Ads.Advance(16f);
        Ads.Card.Close();
    }

    /// <summary>The balance in the services' ledger.</summary>
    public int Ledger()
    {
        Blokari.Protocol.ResSyncData? sync = null;
        Client.Client.SyncData(s => sync = s);
        Client.Main.PumpUntil(() => sync is not null);
        return sync!.total;
    }

    public void Dispose()
    {
        Ads.Dispose();
        Client.Dispose();
    }
}
