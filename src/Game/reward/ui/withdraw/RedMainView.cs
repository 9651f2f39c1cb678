using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Net;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The withdrawal main screen: one page per payment channel of the region (in the region's order), each a grid
/// of slots, with a tab per channel; the withdraw, history and help buttons; the balance panel. It shows the last
/// slot table at once and rebuilds when the services' table arrives and after every change of region. The region
/// bar above the tabs shows the player's region and opens the region window.
/// </summary>
public sealed class RedMainView : DialogBase
{
    public const string HelpSource = "RedrawHelp";

    public RectTransform? pages;
    public RectTransform? tabs;
    public MyRegion? region;
    public Template? pageTemplate;
    public Template? tabTemplate;
    public Button? btnRedraw;
    public Button? btnHistory;
    public Button? btnHelp;
    public Text? txtEmpty;

    public readonly List<UIRedrawList> pageList = new();
    public readonly List<ChannelTab> tabList = new();
    public int currentPage;

    private Action<object?>? _onRegion;
    private Action<object?>? _onSlots;

    public UIRedrawList? CurrentPage => currentPage < pageList.Count ? pageList[currentPage] : null;

    public override void OnInit()
    {
        base.OnInit();
        btnRedraw?.onClick.AddListener(OnRedrawClick);
        btnHistory?.onClick.AddListener(OnRedrawHistoryClick);
        btnHelp?.onClick.AddListener(OnHelpClick);
        _onRegion = _ => { if (hasEntered) Sync(); };
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRegion);
    }

    protected override void OnDestroy()
    {
        if (_onRegion is not null) Message.RemoveListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onRegion);
        StopListening();
        base.OnDestroy();
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        BuildPages();
        Sync();
        // The balance from the services; an off client sends nothing, so nothing waits for an answer.
        if (BlockManager.inst.isWorking()) BlockManager.inst.SyncData(_ => Message.Send(Vexel.MsgType.ON_RED_REFRESH_AMOUNT));
    }

    public override void OnExit(BaseContext context)
    {
        StopListening();
        base.OnExit(context);
    }

    /// <summary>Asks for a fresh slot table under the loading tip; the pages are rebuilt when it has arrived.</summary>
    public void Sync()
    {
        StopListening();
        LoadingTipContext.Push(RedrawManager.LoadingText);
        _onSlots = _ =>
        {
            StopListening();
            // The manager stores the table when it hears the same reply; the pages are built from it afterwards. The
            // loading tip stays until then, so a slot chosen meanwhile is not on a page that is about to be replaced.
            Loom.QueueOnMainThread(() =>
            {
                LoadingTipContext.Pop();
                if (hasEntered) BuildPages();
            });
        };
        Message.AddListener(OPERATION.REDPAY_CNT, _onSlots);
        RedrawManager.Instance.SyncWithServer();
    }

    private void StopListening()
    {
        if (_onSlots is null) return;
        Message.RemoveListener(OPERATION.REDPAY_CNT, _onSlots);
        _onSlots = null;
    }

    /// <summary>A page for each channel of the region that has slots, in the region's order; the first one shown.</summary>
    public void BuildPages()
    {
        if (pages is null || pageTemplate is null) return;
        WithdrawLayout.ClearChildren(pages);
        if (tabs is not null) WithdrawLayout.ClearChildren(tabs);
        pageList.Clear();
        tabList.Clear();
        var region = PayRegionMgr.Instance.GetRegion();
        foreach (var name in region?.payment ?? [])
        {
            if (RedrawManager.Instance.Channel(name) is not { payList: { } slots }) continue;
            var page = pageTemplate.Instantiate(World, pages, worldPositionStays: false);
            page.name = name;
            var list = page.GetComponent<UIRedrawList>()!;
            list.SetInfo(name, slots);
            int index = pageList.Count;
            pageList.Add(list);
            if (tabs is not null && tabTemplate is not null)
            {
                var tab = tabTemplate.Instantiate(World, tabs, worldPositionStays: false);
                tab.name = name;
                var channelTab = tab.GetComponent<ChannelTab>()!;
                channelTab.SetInfo(name, () => ShowPage(index));
                tabList.Add(channelTab);
            }
        }
        txtEmpty?.gameObject.SetActive(pageList.Count == 0);
        ShowPage(0);
    }

    /// <summary>Shows the page at <paramref name="index"/> and marks its tab.</summary>
    public void ShowPage(int index)
    {
        currentPage = Math.Clamp(index, 0, Math.Max(0, pageList.Count - 1));
        for (int i = 0; i < pageList.Count; i++) pageList[i].gameObject.SetActive(i == currentPage);
        for (int i = 0; i < tabList.Count; i++) tabList[i].SetSelected(i == currentPage);
    }

    public void OnRedrawClick() => CurrentPage?.OnRedrawClick();

    public void OnRedrawHistoryClick() => CoinPayHistoryContext.Push();

    public void OnHelpClick() => NativeDialogContext.PushWithText("txt_faq_title", "txt_faq_info", HelpSource, txtLeftBtn: "LB_YES", txtRightBtn: "LB_NO");
}
