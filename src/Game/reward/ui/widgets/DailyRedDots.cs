using Blokari.Engine;

namespace Vexel.UI;

/// <summary>
/// The dots of the lucky-wheel and sign-in buttons: the wheel's while spins are left today, the sign-in's while
/// today's packet can be claimed. Refreshed when enabled, when a count changes and at the day change.
/// </summary>
public sealed class DailyRedDots : Behaviour
{
    public RedDot? wheelDot;
    public RedDot? signInDot;

    private Action<object?>? _refresh;

    protected override void Awake() => _refresh = _ => Refresh();

    protected override void OnEnable()
    {
        Message.AddListener(MsgType.RED_DOT_CHANGE, _refresh!);
        Message.AddListener(MsgType.TOMORROW_COMMING, _refresh!);
        Refresh();
    }

    // The template hands the dots over after adding this component, so its first enabling saw none: the first
    // frame shows them as they are (a packet claimed before a restart keeps its dot away).
    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        Message.RemoveListener(MsgType.RED_DOT_CHANGE, _refresh!);
        Message.RemoveListener(MsgType.TOMORROW_COMMING, _refresh!);
    }

    public void Refresh()
    {
        wheelDot?.Refresh(GameData.TodayLuckyCount);
        if (signInDot is null) return;
        GameData.CheckToday();
        signInDot.Refresh(GameData.TodayCanGetSignIn() ? 1 : 0);
    }
}
