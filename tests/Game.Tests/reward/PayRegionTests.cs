/*
 * Checks how a payment region is chosen, stored and used to turn coins into money texts. Lists
 * arrive as PAYMENT_LIST messages through Offer, and the region manager picks a region, announces
 * the change and answers with rates and signs. Messages are handled at once, so the tests assert
 * straight after sending. The manager is a singleton reached through Regions, while the recorded
 * events and changes belong to the test instance.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Payment;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class PayRegionTests : IDisposable
{
    /// <summary>
    /// The rate is the number of coins in one unit of the currency: at 0.625 one coin is worth 1.6
    /// rupiah, at 10000 it takes 10000 coins to make a dollar.
    /// </summary>
    private static readonly PaymentInfo Indonesia = new() { region = "ID", currency = "IDR", unit = "Rp", rate = 0.625, countryName = "Indonesia", payment = ["DANA", "OVO"] };
    private static readonly PaymentInfo Philippines = new() { region = "PH", currency = "PHP", unit = "₱", rate = 178.5, payment = ["GCash"] };
    private static readonly PaymentInfo States = new() { region = "US", currency = "USD", unit = "$", rate = 10000, payment = ["PayPal"] };

    private readonly MainThread _main;
    private readonly List<(string Name, Dictionary<string, object> Args)> _events = new();
    private int _changes;

    /// <summary>
    /// xUnit uses this public constructor, so tests run on an en-US device unless they build an
    /// instance with another locale themselves.
    /// </summary>
    public PayRegionTests() : this("en-US") { }

    private PayRegionTests(string locale)
    {
        MainThread.ConfigureAes();
        _main = new MainThread(language: SystemLanguage.FromLocale(locale));
        Start();
    }

    public void Dispose() => _main.Dispose();

    private static PayRegionMgr Regions => PayRegionMgr.Instance;

    /// <summary>
    /// Also called a second time to imitate a restart. The listeners are attached before
    /// Regions.Init, so a change announced during loading would be counted.
    /// </summary>
    private void Start()
    {
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        UIManager.onSendAnalytics = (name, args) => _events.Add((name, args));
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _ => _changes++);
        Regions.Init();
    }

    private static void Offer(params PaymentInfo[] list) => Message.Send(OPERATION.PAYMENT_LIST, list);

    [Theory]
    [InlineData("id_ID", "ID")]
    [InlineData("de_DE", "US")]
    public void FirstListChoosesTheDeviceCountryOrUs(string locale, string expected)
    {
        // This is a second instance beside the one xUnit made, so changes and events must be read
        // from t.
        using var t = new PayRegionTests(locale);
        Offer(Indonesia, Philippines, States);
        Assert.Equal(expected, Regions.SelectedCurency);
        Assert.Equal(1, t._changes);
        var e = Assert.Single(t._events);
        Assert.Equal(PayRegionMgr.DefaultCurrencyEvent, e.Name);
        Assert.Equal(expected, e.Args["source"]);
        Assert.True(Regions.HasInited());
    }

    /// <summary>
    /// The device is en-US, so neither of the first two preferences can be met by these lists.
    /// </summary>
    [Fact]
    public void ARegionTheListLacksFallsBackToOneItHas()
    {
        // Neither the device's country nor "US" is offered: the first listed region has a coin value.
        Offer(Philippines, Indonesia);
        Assert.Equal("PH", Regions.SelectedCurency);
        Assert.Equal(178.5, Regions.GetCoinRate());

        // A later list without the selected region moves the player to one it has.
        Offer(Indonesia);
        Assert.Equal("ID", Regions.SelectedCurency);
        Assert.Equal(2, _changes);
    }

    /// <summary>
    /// A missing region and a rate of 0 are treated alike: the amount is left out instead of
    /// dividing by zero. The sign and its space remain, hence the single space without a region and
    /// the dollar sign with a space for the listed one.
    /// </summary>
    [Fact]
    public void NoRegionMeansNoCoinValueAndNoAmounts()
    {
        Assert.Null(Regions.GetRegion());
        Assert.Equal(0, Regions.GetCoinRate());
        Assert.Equal("", Regions.GetCashCode());
        Assert.False(Regions.HasInited());
        Assert.Equal("", PelliqTools.GetCoinStr(12345, true, false));
        Assert.Equal(" ", Regions.GetMoneyStr(12345, "GCash", true));

        // A listed region whose rate is 0 is no coin value either.
        Offer(new PaymentInfo { region = "US", unit = "$", rate = 0, payment = ["PayPal"] });
        Assert.Equal(0, Regions.GetCoinRate());
        Assert.Equal("", PelliqTools.GetCoinStr(12345, true, false));
        Assert.Equal("$ ", Regions.GetMoneyStr(500, "PayPal", true));
    }

    /// <summary>
    /// A stored value may be a currency code such as USD; once GetRegion has answered, the
    /// selection reads back as the region US.
    /// </summary>
    [Theory]
    [InlineData("USD", "US")]
    [InlineData("IDR", "ID")]
    public void AStoredCurrencyCodeBecomesItsRegion(string stored, string expected)
    {
        Offer(Indonesia, States);
        Regions.SelectedCurency = stored;
        Assert.Equal(expected, Regions.GetRegion()!.region);
        Assert.Equal(expected, Regions.SelectedCurency);
    }

    /// <summary>
    /// No list is offered after the reset, so both values must come from the stored preferences.
    /// The peso sign proves that the choice survived, since a fresh pick from this list would take
    /// Indonesia, its first entry.
    /// </summary>
    [Fact]
    public void TheListAndTheChoiceSurviveARestart()
    {
        Offer(Indonesia, Philippines);
        Regions.ChangeRegion("PH");
        ProcessStatics.ResetForTests();
        Loom.Initialize();
        Start();
        Assert.Equal(2, Regions.PayLists.Count);
        Assert.Equal("₱", Regions.GetCashCode());
    }

    [Fact]
    public void AnUnreadableStoredListIsDroppedWithAWarning()
    {
        // The text breaks off inside an object, so it cannot be parsed as JSON.
        PrefsManager.inst.SetString(PrefsKeys.KEY_PAYMENT_LIST, "[{\"region\":");
        Regions.Init();
        Assert.Empty(Regions.PayLists);
        Assert.True(_main.Logged(LogLevel.Warning, "stored payment list is unreadable"));
    }

    [Fact]
    public void OtherPayloadsAreIgnored()
    {
        Message.Send(OPERATION.PAYMENT_LIST, null);
        Message.Send(OPERATION.PAYMENT_LIST, "[]");
        Assert.Empty(Regions.PayLists);
        Assert.Equal(0, _changes);
    }

    /// <summary>
    /// The channel decides, not the selected region: 200 / 178.5 is 1.1204, cut to 1.12 with the
    /// peso sign, and 200 / 0.625 is 320.
    /// </summary>
    [Fact]
    public void MoneyForAChannelUsesItsRegion()
    {
        Offer(Indonesia, Philippines);
        Assert.Equal("₱ 1.12", Regions.GetMoneyStr(200, "GCash", true));
        Assert.Equal("320", Regions.GetMoneyStr(200, "OVO", false));
    }

    /// <summary>
    /// The input is in hundredths and surplus digits are cut, not rounded. 1234 gives 12.34 without
    /// padding to three digits, while 5 with one digit is 0.05 cut to 0.0. The last case lies
    /// beyond the range of int.
    /// </summary>
    [Theory]
    [InlineData(1234, true, false, 3, "12.34")]
    [InlineData(1234, false, true, 3, "12元")]
    [InlineData(5, true, false, 1, "0.0")]
    [InlineData(100, true, false, 3, "1")]
    [InlineData(-250, true, false, 2, "-2.5")]
    [InlineData(123456789, true, false, 2, "1234567.89")]
    [InlineData(1000000000007, true, false, 2, "10000000000.07")]
    public void MoneyTextsCutTheFraction(double hundredths, bool hasFloat, bool hasUnit, int floatCnt, string expected)
        => Assert.Equal(expected, PelliqTools.GetMoneyString(hundredths, hasFloat, hasUnit, floatCnt));

    /// <summary>
    /// Coins are divided by the rate and cut to three decimals: 12345 / 10000 is 1.2345 and shows
    /// as 1.234, and 10 / 0.625 is 16.
    /// </summary>
    [Theory]
    [InlineData(12345, 10000, "1.234")]
    [InlineData(10, 0.625, "16")]
    [InlineData(0, 10000, "0")]
    public void CoinTextsAtACoinValue(double coins, double rate, string expected)
        => Assert.Equal(expected, PelliqTools.GetCoinStr(coins, rate, true, false));
}
