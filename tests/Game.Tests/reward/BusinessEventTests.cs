/*
 * Checks that BusinessEvent reports each revenue milestone once, even across a restart. Each ad
 * adds to a stored count and a stored lifetime value, and the names already reported are kept in
 * the preferences as a JSON array.
 */
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Prefs;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class BusinessEventTests : IDisposable
{
    private readonly MainThread _main = new();

    public BusinessEventTests()
    {
        // Encryption is configured before StartRun, which opens the stores.
        MainThread.ConfigureAes();
        StartRun();
    }

    public void Dispose() => _main.Dispose();

    /// <summary>A run of the game on the same data: the stores read back what the last run wrote.</summary>
    private static void StartRun()
    {
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        // A needs three ads and no revenue; B needs one ad and a value of 0.05.
        ProductManager.Instance!.Default = ProductManager.PhaseConfigStr(
            """{"businessConfig":{"businessInfos":{"A":{"cnt":3,"ltv":0},"B":{"cnt":1,"ltv":0.05}}}}""")!;
    }

    private static AdPriceInfo Ad(double price) => new() { platform = 2, adkey = "unit", price = price, adtype = (int)AdType.Reward };

    private static string Reported() => PrefsManager.inst.GetString(PrefsKeys.KEY_BUSINESS_REPORT_LIST, "[]") ?? "";

    [Fact]
    public void Milestones_are_reported_once_in_document_order_when_both_thresholds_are_met()
    {
        BusinessEvent.Instance.ReportCvrEvent(Ad(0.02));
        BusinessEvent.Instance.ReportCvrEvent(Ad(0.02));
        Assert.Equal("[]", Reported()); // the second ad reaches neither: LTV 0.04 < 0.05
        // The third ad brings the count to 3 and the value to 0.06, so A and B are met together
        // and appear in document order.
        BusinessEvent.Instance.ReportCvrEvent(Ad(0.02));
        Assert.Equal("[\"A\",\"B\"]", Reported());
        BusinessEvent.Instance.ReportCvrEvent(Ad(0.02));
        Assert.Equal("[\"A\",\"B\"]", Reported());

        // Clearing the statics imitates a new process, while the stored preferences remain.
        ProcessStatics.ResetForTests();
        StartRun();
        BusinessEvent.Instance.ReportCvrEvent(Ad(0.02));
        Assert.Equal("[\"A\",\"B\"]", Reported());
        // Four ads before the restart and one after it.
        Assert.Equal(5, PrefsManager.inst.GetInt(PrefsKeys.KEY_BUSINESS_RED_CNT, 0));
    }
}
