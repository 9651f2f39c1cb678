/*
 * Checks the coins that fly to a money counter: which counter they aim at, when its text changes,
 * and when the fly view closes. The balance given to LoggedIn already includes the credit, so a
 * flight first sets the counter back by its amount and the landings bring it up again. Tests
 * create counters, start a flight and step frames, because movement and landing happen over
 * stepped time. At the test rate 10000 coins make one dollar, and texts cut the value after three
 * decimals.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class FlyTests : IDisposable
{
    private readonly RewardKit _kit = new();
    private int _refreshes;

    /// <summary>
    /// Field initialisers run before the constructor body, so the kit already exists when the
    /// listener is added.
    /// </summary>
    public FlyTests() => Message.AddListener(MsgType.ON_RED_REFRESH_AMOUNT, _ => _refreshes++);

    public void Dispose() => _kit.Dispose();

    private RedButton Counter(string name, bool rewardOnly = false)
    {
        var button = FlyViewTemplate.MoneyCounter(_kit.Root, new Vector2(0, 0));
        button.gameObject.name = name;
        // Made visible as what it is: a reward-only counter is never a fly target.
        button.gameObject.SetActive(false);
        button.isRewardOnly = rewardOnly;
        button.gameObject.SetActive(true);
        _kit.Step();
        return button;
    }

    /// <summary>
    /// Counts the active pieces in use; a pool that has not yet handed out a red pack has no list
    /// and counts as 0.
    /// </summary>
    private static int Flying() => FlyObjectPool.Instance!.useInstLists.TryGetValue(FlyObjectPool.RedPack, out var l) ? l.Count(g => g.activeSelf) : 0;

    /// <summary>
    /// Of 20000 coins one is in flight, so the counter shows 19999, which is 1.9999 cut to 1.999,
    /// and reaches 2 on landing.
    /// </summary>
    [Fact]
    public void OneCoinFliesAloneAndTheCounterChangesOnlyOnArrival()
    {
        RewardKit.LoggedIn(20000);
        var counter = Counter("top");
        // Cleared after the counter is set up, so that the count covers the flight alone.
        _refreshes = 0;
        bool done = false;
        _kit.Fly.FlyToBarMoney(1, 0f, () => done = true);
        _kit.Step();
        Assert.Equal(1, Flying());
        Assert.Equal("$ 1.999", counter.txt!.text);
        _kit.Wait(0.3f);
        Assert.Equal("$ 1.999", counter.txt!.text);
        Assert.False(done);
        _kit.Wait(1f);
        Assert.True(done);
        Assert.Equal("$ 2", counter.txt.text);
        Assert.Equal(1, _refreshes);
        Assert.False(_kit.Fly.isFlyBarMoney);
        Assert.False(FlyView.IsAcitve);
    }

    /// <summary>
    /// 10017 less the credit of 17 is 10000, shown as 1; the final 1.0017 is cut to 1.001.
    /// </summary>
    [Fact]
    public void EachLandingAddsAShareAndTheExactBalanceStandsAtTheEnd()
    {
        RewardKit.LoggedIn(10017);
        var counter = Counter("top");
        var shown = new List<string>();
        bool done = false;
        _kit.Fly.FlyToBarMoney(17, 0f, () => done = true);
        // The limit of 200 steps ends the test if the flight never reports back. Texts are
        // recorded on change, so the list holds the sequence seen by the player.
        for (int i = 0; i < 200 && !done; i++)
        {
            _kit.Step();
            if (shown.Count == 0 || shown[^1] != counter.txt!.text) shown.Add(counter.txt!.text);
        }
        Assert.True(done);
        // Starts at the balance before the credit; the last text is the balance after it.
        Assert.Equal("$ 1", shown[0]);
        Assert.Equal("$ 1.001", counter.txt!.text);
        Assert.True(shown.Count >= 2, string.Join(" | ", shown));
        Assert.Equal(0, Flying());
    }

    /// <summary>
    /// 5 less 500 would be negative, so the starting value is held at 0.
    /// </summary>
    [Fact]
    public void ABalanceBelowTheAmountStartsTheCounterAtZero()
    {
        RewardKit.LoggedIn(5);
        var counter = Counter("top");
        _kit.Fly.FlyToBarMoney(500, 0f);
        _kit.Step();
        Assert.Equal("$ 0", counter.txt!.text);
    }

    /// <summary>
    /// The reward-only counter is the newest of the three and is still passed over. Hiding or
    /// shrinking a counter moves the target to the next newest, and with none left curBarCoin is
    /// null.
    /// </summary>
    [Fact]
    public void FlightsGoToTheNewestVisibleCounterElseTheFlyViewsOwn()
    {
        var first = Counter("first");
        var second = Counter("second");
        Counter("rewardOnly", rewardOnly: true);
        Assert.Same(second, _kit.Fly.curBarCoin);
        second.gameObject.SetActive(false);
        Assert.Same(first, _kit.Fly.curBarCoin);
        // A counter that a closed economy has shrunk to nothing is no target either.
        second.gameObject.SetActive(true);
        second.transform.localScale = Vector3.Zero;
        Assert.Same(first, _kit.Fly.curBarCoin);
        second.gameObject.SetActive(false);
        first.gameObject.SetActive(false);
        Assert.Null(_kit.Fly.curBarCoin);

        _kit.Fly.FlyToBarMoney(3, 0f);
        _kit.Step();
        var view = FlyView.inst!;
        Assert.True(FlyView.IsAcitve);
        // With no counter to aim at, the fly view shows its own bar as the target.
        Assert.True(view.barMoney!.gameObject.activeSelf);
        Assert.Equal(FlyView.SortingOrder, view.GetComponent<Canvas>()!.sortingOrder);
    }

    [Fact]
    public void OverlappingFlightsKeepTheViewOpenUntilTheLastHasLanded()
    {
        RewardKit.LoggedIn(50000);
        Counter("top");
        int landed = 0;
        _kit.Fly.FlyToBarMoney(1, 0f, () => landed++);
        _kit.Wait(0.3f);
        _kit.Fly.FlyToBarMoney(1, 0f, () => landed++);
        // About 0.8 s after the first start, the first coin has landed while the second is 0.5 s
        // into its flight.
        _kit.Dialogs.Host.Advance(0.5f);
        Assert.Equal(1, landed);
        Assert.True(FlyView.IsAcitve, "the second flight's coin is still in the air");
        Assert.Equal(1, Flying());
        _kit.Wait(1f);
        Assert.Equal(2, landed);
        Assert.False(FlyView.IsAcitve);
    }

    /// <summary>
    /// The callback runs inside the call itself, with no frame stepped, so a caller waiting on it
    /// is not stuck.
    /// </summary>
    [Fact]
    public void WithoutACashBarNothingFliesAndTheCallerGoesOn()
    {
        bool done = false;
        _kit.Fly.FlyToBarBigCash(1, 0f, () => done = true);
        Assert.True(done);
        Assert.False(FlyView.IsAcitve);
    }

    /// <summary>
    /// Each wait lets the coin land and go back to the pool before the next flight. Two flights
    /// leaving one cached piece show that the second took the first one's object.
    /// </summary>
    [Fact]
    public void PooledPiecesAreReused()
    {
        Counter("top");
        _kit.Fly.FlyToBarMoney(1, 0f);
        _kit.Wait(1.5f);
        _kit.Fly.FlyToBarMoney(1, 0f);
        _kit.Wait(1.5f);
        var pool = FlyObjectPool.Instance!;
        Assert.Single(pool.instCaches[FlyObjectPool.RedPack]);
        Assert.Empty(pool.useInstLists[FlyObjectPool.RedPack]);
    }
}
