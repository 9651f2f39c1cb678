using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Vexel.Ads;
using Vexel.Device;

namespace Vexel.UI;

/// <summary>
/// The language window of a first start: every language of the tables with its flag, the current one first and
/// chosen; closing it switches to the chosen one. The language page's ad card is shown on it.
/// </summary>
public sealed class SelectLanguageWindow : BaseView
{
    public readonly List<LanguageItemControl> list = new();
    public LanguageItemControl? selectItem;
    public bool hasClickAd;
    public Template? itemTemplate;
    public RectTransform? container;
    public Button? btnOk;

    private Action? _ok;

    public override void OnInit()
    {
        base.OnInit();
        _ok = UIPopSelf;
        btnOk?.onClick.AddListener(_ok);
    }

    public override void OnEnter(BaseContext context)
    {
        SetActive(true);
        base.OnEnter(context);
        Build();
        hasClickAd = false;
        if (GameData.Prefs is { } prefs) prefs.HasSelectLang = true;
        GameData.SaveData(false);
        AdManager.Instance.showNative(VxAdType.MREC_Lang, source, null, () =>
        {
            hasClickAd = true;
            GooglePlayNotificationManager.ScheduleCashReminder();
        });
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }

    /// <summary>The player came back after tapping the ad card: the window closes as if confirmed.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && hasClickAd && gameObject.activeSelf) UIPopSelf();
    }

    public override void UIPopSelf()
    {
        AdManager.Instance.hideNative(VxAdType.MREC_Lang, source);
        if (selectItem is not null) LangProxy.ChangeLanguage(selectItem.langName);
        base.UIPopSelf();
    }

    public void Select(LanguageItemControl item)
    {
        selectItem?.SetSelected(false);
        selectItem = item;
        item.SetSelected(true);
    }

    private void Build()
    {
        ClearCaches();
        list.Clear();
        selectItem = null;
        if (itemTemplate is null || container is null) return;
        string current = LangProxy.Instance?.currentLang ?? LangProxy.GetDefaultLang();
        var codes = LangProxy.getAllKey();
        codes.Remove(current);
        codes.Insert(0, current);
        foreach (var code in codes)
        {
            var item = Instantiate(itemTemplate, container).GetComponent<LanguageItemControl>()!;
            item.Init(code, code == current, Select);
            list.Add(item);
            if (code == current) selectItem = item;
        }
    }
}
