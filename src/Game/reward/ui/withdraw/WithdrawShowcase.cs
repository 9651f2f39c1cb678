/*
 * Opens each withdrawal screen with made-up data. Every sample method hands its template path to
 * Show, which first puts one region, a balance and a slot table into the shared managers and the
 * preferences store, then pushes the context that belongs to the path. The two history screens get
 * their rows differently: a listener is added before the push and fills the view once it reports
 * that it has entered. Running a sample therefore replaces the current payment list, balance and
 * stored slot table.
 */
using Blokari.Protocol;
using Vexel.Net;
using UtilTool.Runtime;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>Sample data for the withdrawal screens in the template showcase: a balance, a slot table, a payee and payouts.</summary>
public static class WithdrawShowcase
{
    public const int SampleBalance = 268500;

    /// <summary>
    /// The slots cover the cases UIRedrawList.SetInfo tells apart: a newcomer slot with a payout
    /// left, plain slots, one used up (last = 0) and the custom amount (-1). In this order the 3000
    /// slot is switched on, as the first with payouts left. Amounts must differ within a channel,
    /// since they key its items; 50000 may appear under both channels.
    /// </summary>
    public static readonly List<ResRedPaymentInfo> SampleTable =
    [
        new() { payment = "PayPal", payList =
        [
            new() { amount = 3000, last = 1, max = 1, newer = 1 },
            new() { amount = 100000, last = 1, max = 1, tax = 0.02f },
            new() { amount = 500000, last = 1, max = 1, tax = 0.02f },
            new() { amount = 50000, last = 0, max = 3 },
            new() { amount = -1, last = 2, max = 2, limit = 200000, tax = 0.03f },
        ] },
        new() { payment = "Amazon", payList = [new() { amount = 50000, last = 1, max = 1 }, new() { amount = 250000, last = 1, max = 1 }] },
    ];

    [TemplateSample(RedMainViewTemplate.Path)]
    internal static void MainSample() => Show(RedMainViewTemplate.Path, RewardSamples.Region);

    [TemplateSample(RedrawInfoDialogTemplate.Path)]
    internal static void PayeeSample() => Show(RedrawInfoDialogTemplate.Path, RewardSamples.Region);

    /// <summary>
    /// This path has no case of its own in Show and is handled by the default branch.
    /// </summary>
    [TemplateSample(CoinPayHistoryViewTemplate.Path)]
    internal static void PayoutHistorySample() => Show(CoinPayHistoryViewTemplate.Path, RewardSamples.Region);

    [TemplateSample(CoinPayDetailViewTemplate.Path)]
    internal static void PayoutDetailSample() => Show(CoinPayDetailViewTemplate.Path, RewardSamples.Region);

    [TemplateSample(CodeViewTemplate.Path)]
    internal static void CodeSample() => Show(CodeViewTemplate.Path, RewardSamples.Region);

    [TemplateSample(CoinHistoryViewTemplate.Path)]
    internal static void CoinHistorySample() => Show(CoinHistoryViewTemplate.Path, RewardSamples.Region);

    private static void Show(string path, PaymentInfo region)
    {
        // A copy, so that the shared RewardSamples.Region keeps its own channels. The channel
        // names here match those in SampleTable.
        var sample = new PaymentInfo
        {
            region = region.region, countryName = region.countryName, currency = region.currency, unit = region.unit,
            rate = region.rate, bigCash = region.bigCash, payment = ["PayPal", "Amazon"],
        };
        // With a single region listed, it ends up selected whatever was chosen before:
        // OnPaymentList falls back to the first entry when nothing else matches.
        PayRegionMgr.Instance.OnPaymentList(new[] { sample });
        BlockManager.inst.UserData.totalCoin = SampleBalance;
        // Written before LoadData runs, so that the store already holds the sample table when the
        // manager loads.
        Vexel.Prefs.PrefsManager.inst.SetString(PrefsKeys.KEY_REDRAW_INFO, ProtocolJson.Serialize(SampleTable));
        RedrawManager.Instance.LoadData();
        switch (path)
        {
            case RedMainViewTemplate.Path:
                RedMainContent.Push();
                break;
            case RedrawInfoDialogTemplate.Path:
                if (GameData.Prefs is { } prefs)
                {
                    prefs.redrawName = "Ann Lee";
                    prefs.redrawPhone = "5551234";
                    prefs.redrawEmail = "ann.lee@example.com";
                }
                // The fee agrees with the table: the 100000 slot has a tax of 0.02, and 100000 *
                // 0.02 = 2000 coins.
                RedrawInfoContent.Push("PayPal", 100000, 2000, false);
                break;
            case CoinPayDetailViewTemplate.Path:
                // Index 1 is the finished payout of 500000, which suits a detail page that shows
                // when it was paid. Reordering SamplePayouts changes what appears here.
                CoinPayDetailContext.Push(SamplePayouts()[1], true);
                break;
            case CodeViewTemplate.Path:
                CodeContext.Push(null);
                break;
            case CoinHistoryViewTemplate.Path:
                // The listener must be in place before the push, or the view's entry could pass
                // unnoticed and leave it without samples.
                ShowOnEnter<CoinHistoryView>(view => view.Show(SampleCredits()));
                CoinHistoryContext.Push();
                break;
            default:
                ShowOnEnter<CoinPayHistoryView>(view => view.Show(SamplePayouts()));
                CoinPayHistoryContext.Push();
                break;
        }
    }

    /// <summary>Fills the view of type <typeparamref name="T"/> with samples once it has entered.</summary>
    private static void ShowOnEnter<T>(Action<T> fill) where T : BaseView
    {
        // Declared first and assigned after, because the lambda refers to itself to remove its own
        // listener.
        Action<object?>? onEnter = null;
        onEnter = view =>
        {
            // Other views entering are ignored and the listener stays; the first T to enter
            // removes it, so the fill runs once.
            if (view is not T shown) return;
            Message.RemoveListener(UIMsgType.OnEnter, onEnter!);
            fill(shown);
        };
        Message.AddListener(UIMsgType.OnEnter, onEnter);
    }

    private static CoinHistoryInfo[] SampleCredits()
    {
        // One reading of the clock serves all the rows, so their distances stay exact: 2 hours, 1
        // hour, 30 minutes and 10 minutes ago, in milliseconds and oldest first.
        long now = TimeUtil.GetMillisecondsByUtcNow();
        return
        [
            new() { from = (int)COIN_FROM.新手红包, coin = 3000, time = now - 7_200_000 },
            new() { from = (int)COIN_FROM.过关红包, coin = 860, time = now - 3_600_000 },
            new() { from = (int)COIN_FROM.转盘红包, coin = 1200, time = now - 1_800_000 },
            new() { from = (int)COIN_FROM.翻倍红包, coin = 860, time = now - 600_000 },
        ];
    }

    private static CoinPayHistoryInfo[] SamplePayouts()
    {
        long now = TimeUtil.GetMillisecondsByUtcNow();
        // Derives the rest of a payout from a few values: the tax is 2% by whole-number division
        // (3000 / 50 = 60), and time is one hour after the request, which was made ago
        // milliseconds before now.
        CoinPayHistoryInfo Payout(string desc, int status, int pay, long ago, string payment) => new()
        {
            desc = desc, status = status, pay = pay, tax = pay / 50, payment = payment, requestTime = now - ago, time = now - ago + 3600_000,
        };
        return
        [
            Payout("W20261224000031", BaseConfig.STATUS_RED_REACH_ING, 100000, 600_000, "PayPal"),
            Payout("W20261223000027", BaseConfig.STATUS_RED_REACH_FINISH, 500000, 86_400_000, "PayPal"),
            Payout("W20261221000012", BaseConfig.STATUS_RED_REACH_ERROR, 250000, 3 * 86_400_000L, "Amazon"),
            Payout("W20261220000004", BaseConfig.STATUS_RED_REACH_FINISH, 3000, 4 * 86_400_000L, "PayPal"),
        ];
    }
}
