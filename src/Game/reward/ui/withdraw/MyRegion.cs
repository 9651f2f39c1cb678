using System.Collections;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The player's payment region: its flag, "country:currency" and a tile per channel it offers; a tap opens the
/// region window. It follows every change of region and refreshes whenever it is shown.
/// </summary>
public sealed class MyRegion : Behaviour
{
    public Button? button;
    public Image? flag;
    public Text? txtRegion;
    public ScrollRect? scroll;
    public RectTransform? channelList;
    public ToggleGroup? channelGroup;
    public Template? channelTemplate;

    /// <summary>The channel tiles of the last build, in the region's order.</summary>
    public readonly List<Toggle> channels = new();

    private Action<object?>? _onRegion;
    private Coroutine? _pending;

    protected override void Awake()
    {
        _onRegion = _ => { if (isActiveAndEnabled) Refresh(); };
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRegion);
    }

    // Templates set the fields after adding the component: the first frame wires and fills them.
    protected override void Start()
    {
        button?.onClick.AddListener(SelectRegionContext.Push);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_onRegion is not null) Message.RemoveListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRegion);
    }

    /// <summary>The region at once; its channels a frame later, when the screen that shows the widget has settled.</summary>
    protected override void OnEnable()
    {
        ShowRegion();
        Restart(BuildNextFrame());
    }

    /// <summary>Shows the selected region and rebuilds its channels; the list's first tile is switched on a frame later.</summary>
    public void Refresh()
    {
        ShowRegion();
        BuildChannels();
        if (isActiveAndEnabled) Restart(ResetNextFrame());
    }

    private void ShowRegion()
    {
        var region = PayRegionMgr.Instance.GetRegion();
        RegionItem.ShowFlag(World, flag, region?.region);
        if (txtRegion is not null) txtRegion.text = region is null ? string.Empty : region.countryName + ":" + region.currency;
    }

    private void BuildChannels()
    {
        channels.Clear();
        if (channelList is null || channelTemplate is null) return;
        WithdrawLayout.ClearChildren(channelList);
        foreach (var payment in PayRegionMgr.Instance.GetRegion()?.payment ?? [])
        {
            var tile = channelTemplate.Instantiate(World, channelList, worldPositionStays: false);
            tile.name = payment;
            tile.GetComponentInChildren<CashIcon>()?.UpdateIcon(payment);
            if (tile.GetComponent<Toggle>() is not { } toggle) continue;
            toggle.SetIsOnWithoutNotify(false);
            toggle.group = channelGroup;
            channels.Add(toggle);
        }
    }

    /// <summary>Back to the list's first page, with its first tile that can be switched on switched on.</summary>
    private void ResetPages()
    {
        if (scroll is not null)
        {
            scroll.StopMovement();
            scroll.horizontalNormalizedPosition = 0f;
        }
        foreach (var toggle in channels)
        {
            if (!toggle.isActiveAndEnabled || !toggle.interactable) continue;
            toggle.isOn = true;
            break;
        }
    }

    private void Restart(IEnumerator routine)
    {
        StopCoroutine(_pending);
        _pending = StartCoroutine(routine);
    }

    private IEnumerator BuildNextFrame()
    {
        yield return null;
        BuildChannels();
        yield return null;
        ResetPages();
    }

    private IEnumerator ResetNextFrame()
    {
        yield return null;
        ResetPages();
    }
}
