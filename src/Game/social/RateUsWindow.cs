using Blokari.Engine.UI;
using Vexel.Config;

namespace Vexel.UI;

/// <summary>Rate-us: "rate now" opens the store page and marks the player as having rated; "later" closes.</summary>
public sealed class RateUsWindow : DialogBase
{
    public const string StorePageSetting = "Links:StorePage";

    public Button? btnRate;

    /// <summary>The store page: the setting, else the platform's store link for the package.</summary>
    public static string StorePage => GameSettings.Get(StorePageSetting) is { Length: > 0 } page ? page : "market://details?id=" + AppIdentity.PackageName;

    public override void OnInit()
    {
        base.OnInit();
        btnRate?.onClick.AddListener(Rate);
    }

    private void Rate()
    {
        GameData.SetValue(PrefsKeys.KEY_HAS_RATED, true);
        GameData.SaveData(true);
        WebViewContext.Open("rate", StorePage);
        UIPopSelf();
    }
}
