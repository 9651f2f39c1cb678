/*
 * Keeps one balance text in step with SpriteManager.Balance and plays a floating amount when a
 * reward message arrives. Awake subscribes and OnDestroy unsubscribes, so a counter that is
 * disabled after Awake still receives messages. OnEnable and OnDisable handle only what depends on
 * visibility: the coin UI messages and membership in the shared redTexts list, through which
 * RedText overwrites the registered texts.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The money counter: shows the balance, opens the withdrawal screen, floats "+amount" after each reward
/// and, unless it is for rewards only, is where flying coins land.
/// </summary>
public sealed class RedButton : Behaviour
{
    /// <summary>
    /// How far below the balance text the floating amount starts: with the text at y 20 it starts
    /// at 20 - 160 = -140.
    /// </summary>
    public const float FloatRise = 160f;

    /// <summary>The balance texts of every enabled money counter.</summary>
    public static readonly List<Text> redTexts = new();

    public Text? txt;
    public Text? txtAnim;
    public Button? btn;
    public RectTransform? icon;
    public bool isRewardOnly;
    public bool isAwakeSetText = true;

    /// <summary>
    /// Kept in fields because OnDestroy must pass RemoveListener the same delegates that Awake
    /// added.
    /// </summary>
    private Action<object?>? _onBalance;
    private Action<object?>? _onReward;
    private Action? _onClick;

    static RedButton() => ProcessStatics.Register(redTexts.Clear);

    /// <summary>Writes one text into every registered balance text.</summary>
    public static string RedText
    {
        set
        {
            foreach (var text in redTexts) text.text = value;
        }
    }

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        _onBalance = _ => UpdateBalance();
        _onReward = ShowFloatingAmount;
        Message.AddListener(MsgType.ON_RED_REFRESH_AMOUNT, _onBalance);
        Message.AddListener(OPERATION.START_USER_ACCOUNT, _onBalance);
        Message.AddListener(MsgType.OnBlockRemove, _onReward);
    }

    protected override void Start()
    {
        _onClick ??= OnClickBtn;
        btn?.onClick.AddListener(_onClick);
    }

    protected override void OnEnable()
    {
        if (!isRewardOnly) Message.Send(MsgType.COIN_UI_ENABLE, this);
        if (isAwakeSetText) UpdateBalance();
        else if (txt is not null) txt.text = string.Empty;
        // Adding a text once is enough for the single Remove in OnDisable or OnDestroy to take it
        // out again.
        if (txt is not null && !redTexts.Contains(txt)) redTexts.Add(txt);
    }

    protected override void OnDisable()
    {
        if (!isRewardOnly) Message.Send(MsgType.COIN_UI_HIDE, this);
        if (txt is not null) redTexts.Remove(txt);
    }

    protected override void OnDestroy()
    {
        if (txt is not null) redTexts.Remove(txt);
        if (_onBalance is not null)
        {
            Message.RemoveListener(MsgType.ON_RED_REFRESH_AMOUNT, _onBalance);
            Message.RemoveListener(OPERATION.START_USER_ACCOUNT, _onBalance);
        }
        if (_onReward is not null) Message.RemoveListener(MsgType.OnBlockRemove, _onReward);
    }

    public void OnClickBtn() => RedMainContent.Push();

    /// <summary>The balance as money in the selected region.</summary>
    public void UpdateBalance()
    {
        if (txt is not null) txt.text = PelliqTools.GetSignedCoinStr(SpriteManager.Balance);
    }

    private void ShowFloatingAmount(object? payload)
    {
        if (payload is not int amount || txtAnim is null || txt is null) return;
        var t = txtAnim.transform;
        txtAnim.text = "+" + PelliqTools.GetCoinStr(amount, true, false);
        txtAnim.gameObject.SetActive(true);
        // The move runs on the transform and the fade on the text, so both are stopped. Otherwise
        // a second reward within the animation would leave old and new tweens driving the same
        // object.
        t.DOKill();
        txtAnim.DOKill();
        var at = txt.transform.anchoredPosition;
        t.anchoredPosition = new Vector2(at.X, at.Y - FloatRise);
        txtAnim.color = txtAnim.color.WithAlpha(1f);
        // Rises to y 0 in 1 second, fades in 0.2, then deactivates, about 1.2 seconds in all.
        t.DOAnchorPosY(0f, 1f).OnComplete(() =>
            txtAnim.DOFade(0f, 0.2f).SetEase(Ease.OutQuad).OnComplete(() => txtAnim.gameObject.SetActive(false)));
    }
}
