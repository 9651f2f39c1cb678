using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>One payment region of the region window: its flag, currency, country and a row of its payment channels' icons; switching it on selects it.</summary>
public sealed class RegionItem : Behaviour
{
    /// <summary>Region flags: this folder and the region code.</summary>
    public const string FlagFolder = "Sprites/Icon/flag/";

    public Toggle? toggle;
    public Text? txtCurrency;
    public Text? txtCountry;
    public Image? flag;
    public RectTransform? channelList;
    public Template? channelTemplate;
    public string region = string.Empty;

    /// <summary>The channel icons of the last build, in the region's order.</summary>
    public readonly List<CashIcon> channels = new();

    public void Init(PaymentInfo info, ToggleGroup group, Action<string> onSelected)
    {
        region = info.region ?? string.Empty;
        gameObject.name = region;
        if (txtCurrency is not null) txtCurrency.text = info.currency ?? string.Empty;
        if (txtCountry is not null) txtCountry.text = info.countryName ?? string.Empty;
        ShowFlag(World, flag, region);
        BuildChannels(info.payment ?? []);
        if (toggle is null) return;
        toggle.group = group;
        toggle.onValueChanged.RemoveAllListeners();
        toggle.onValueChanged.AddListener(on =>
        {
            if (on) onSelected(region);
        });
    }

    /// <summary>Shows the flag of <paramref name="regionCode"/> in <paramref name="flag"/>; a region without a picture shows none.</summary>
    public static void ShowFlag(World world, Image? flag, string? regionCode)
    {
        var sprite = string.IsNullOrEmpty(regionCode) ? null : world.Resources.Load<Sprite>(FlagFolder + regionCode);
        if (flag is null) return;
        flag.sprite = sprite;
        flag.gameObject.SetActive(sprite is not null);
    }

    private void BuildChannels(IReadOnlyList<string> payments)
    {
        channels.Clear();
        if (channelList is null || channelTemplate is null) return;
        WithdrawLayout.ClearChildren(channelList);
        foreach (var payment in payments)
        {
            var tile = channelTemplate.Instantiate(World, channelList, worldPositionStays: false);
            tile.name = payment;
            if (tile.GetComponentInChildren<CashIcon>() is not { } icon) continue;
            icon.UpdateIcon(payment);
            channels.Add(icon);
        }
    }
}

/// <summary>The region window: every region the services offer; OK makes the chosen one the player's region.</summary>
public sealed class SelectRegionWindow : DialogBase
{
    public string selectedRegion = string.Empty;
    public RectTransform? list;
    public ToggleGroup? group;
    public Template? itemTemplate;
    public Button? btnOk;

    public readonly List<RegionItem> items = new();

    public override void OnInit()
    {
        base.OnInit();
        btnOk?.onClick.AddListener(OnOk);
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        Build();
    }

    public void OnOk()
    {
        if (selectedRegion.Length > 0) PayRegionMgr.Instance.ChangeRegion(selectedRegion);
        UIPopSelf();
    }

    private void Build()
    {
        ClearCaches();
        items.Clear();
        if (list is null || group is null || itemTemplate is null) return;
        var regions = PayRegionMgr.Instance;
        string current = regions.GetRegion()?.region ?? string.Empty;
        selectedRegion = current;
        foreach (var info in regions.PayLists)
        {
            var item = Instantiate(itemTemplate, list).GetComponent<RegionItem>()!;
            item.Init(info, group, r => selectedRegion = r);
            items.Add(item);
        }
        foreach (var item in items) item.toggle?.SetIsOnWithoutNotify(item.region == current);
    }
}
