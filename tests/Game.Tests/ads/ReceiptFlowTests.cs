using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel.Ads;

namespace Blokari.Game.Tests.ads;

/// <summary>
/// A watched video's receipt, from the ad network's endpoint of the real services through the game's ad layer to the
/// credit's ad sign: it pays once; a skipped video's sign is no receipt and pays nothing.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class ReceiptFlowTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private ClientKit? _kit;
    private AdWorld? _ads;

    public void Dispose()
    {
        _ads?.Dispose();
        _kit?.Dispose();
    }

    private AdPriceInfo Watch(bool toTheEnd)
    {
        AdPriceInfo? price = null;
        // The video loads from the services in real time; without it showVideo falls back to an interstitial,
        // whose close counts as completed and carries a signed receipt.
        _kit!.Main.PumpUntil(() => _ads!.Ads.isVideoReady());
        Assert.True(_ads!.Ads.showVideo("red", (_, p) => price = p));
        _ads.Advance(toTheEnd ? 16f : 6f);
        Assert.True(_ads.Card.Ad is { Rewarded: true }, "showVideo showed an interstitial");
        _ads.Card.Close();
        _kit.Main.PumpUntil(() => price is not null);
        return price!;
    }

    /// <summary>Sends a credit with the price's sign and waits until the services have answered it.</summary>
    private void Credit(AdPriceInfo price)
    {
        int answers = _kit!.Handler.ServerAnswers;
        _kit.Client.QueryCoin((int)COIN_FROM.过关红包, price.platform, price.adkey, price.sign, price.price, price.adtype, price.mediation);
        _kit.Main.PumpUntil(() => _kit.Handler.ServerAnswers > answers);
        _kit.Main.Host.StepFrames(3);
    }

    private int Ledger(int seen)
    {
        _kit!.Client.SyncData(null);
        return Assert.IsType<ResSyncData>(_kit.Await(OPERATION.SYNC_DATA, seen)).total;
    }

    [Fact]
    public void A_watched_video_pays_its_receipt_once_and_a_skipped_one_pays_nothing()
    {
        // Fixed prices: a video that paid less than the interstitial would make showVideo show the interstitial,
        // whose close counts as completed and carries a receipt.
        _kit = new ClientKit(services.BaseUrl, settings: AdWorld.Quick);
        string token = _kit.Login();
        _ads = new AdWorld(_kit.Main);
        _ads.Platform.Ads.UseServer(services.BaseUrl);
        _ads.InitAds(userId: token);
        _ads.Advance(1);

        var watched = Watch(toTheEnd: true);
        Assert.StartsWith("v1.", watched.sign);
        Credit(watched);
        int paid = Ledger(0);
        Assert.True(paid > 0);
        Credit(watched);
        Assert.Equal(paid, Ledger(1));

        _ads.Advance(1);
        var skipped = Watch(toTheEnd: false);
        Assert.DoesNotContain("v1.", skipped.sign);
        Credit(skipped);
        Assert.Equal(paid, Ledger(2));
    }
}
