using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"RedPigView": the piggy under the title ribbon, the amount to collect, a line on today's savings and the collect button; the main ad card below.</summary>
public static class RedPigViewTemplate
{
    public const string Path = "RedPigView";

    /// <summary>What the sample holds to collect, and what it saved today.</summary>
    public const int SampleBank = 2500, SampleBankToday = 800;

    [TemplateSample(Path)]
    internal static void Sample()
    {
        RewardSamples.UseRegion();
        Vexel.Net.BlockManager.inst.UserData.bank = SampleBank;
        Vexel.Net.BlockManager.inst.UserData.bankToday = SampleBankToday;
        RedPigContext.Push();
    }
    public const float PanelHeight = 900f;
    public static readonly Vector2 PanelAt = new(0, 150);

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "RedPigView");
        var (panel, dim, close) = TitledPanel(go.transform, PanelHeight, RedPigView.TitleKey);
        // Raised so that the ad card along the bottom of the screen leaves the collect button free.
        panel.anchoredPosition = PanelAt;
        Picture(Node("piggy", panel, new Vector2(0, 230), new Vector2(240, 240)), "icon_piggy");
        var bank = Label(Node("txtBank", panel, new Vector2(0, 60), new Vector2(800, 110)), bold: true, 84, TextDark);
        bank.horizontalOverflow = HorizontalWrapMode.Overflow;
        var info = Label(Node("txtInfo", panel, new Vector2(0, -70), new Vector2(780, 120)), bold: false, 38, TextDark);
        info.gameObject.AddComponent<LocalizedText>().SetupTextID(RedPigView.InfoKey);
        var today = Label(Node("txtToday", panel, new Vector2(0, -175), new Vector2(780, 70)), bold: false, 38, TextDark);
        var todayText = today.gameObject.AddComponent<LocalizedText>();
        todayText.SetupTextID(RedPigView.TodayKey);
        var collect = Button("btnCollect", panel, new Vector2(0, -330), 460, ButtonKind.Primary, out var collectText);
        collectText.gameObject.AddComponent<LocalizedText>().SetupTextID(RedPigView.CollectKey);

        var view = go.AddComponent<RedPigView>();
        view.nativeAdTypes.Add(Vexel.Ads.NativeAdType.MREC_Main);
        view.txtBank = bank;
        view.txtToday = todayText;
        view.btnCollect = collect;
        // The bank is no reward dialog: it closes at once.
        view.mBottomCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
