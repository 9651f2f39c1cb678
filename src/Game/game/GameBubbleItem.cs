using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel;

namespace Blokari.Core;

/// <summary>
/// One floating bubble holding a red packet: hidden (transparent, not tappable) → fading in → shown
/// (tappable, floating) → popped (hidden again until the next round).
/// </summary>
public sealed class GameBubbleItem : Behaviour
{
    public const float FadeSeconds = 0.5f;
    public const string IsShowingParameter = "isShowing";
    public const string SpeedParameter = "Speed";

    private static readonly Random Direction = new();

    public int index;
    public GameBubble? gameBubble;

    /// <summary>The reward source of this bubble's red packet.</summary>
    public COIN_FROM COIN_FROM = COIN_FROM.气泡红包;

    public string redTitle = string.Empty;

    /// <summary>The tap target; interactable only while the bubble can be popped.</summary>
    public Button btn = null!;

    /// <summary>The red-packet picture, the child "item" of <see cref="root"/>.</summary>
    public Image RedImg = null!;

    /// <summary>The child "root", holding "item", "bubble" and "bubbleUp".</summary>
    public RectTransform root = null!;

    public Animator BubbleAnim = null!;

    /// <summary>The bubble is shown and not yet popped.</summary>
    public bool isActive;

    private Action? _onBubbleClick;
    private Image? _bubble;
    private Image? _bubbleUp;
    private static readonly Action<bool> Nothing = _ => { };

    protected override void Awake()
    {
        root = transform.Find("root") ?? throw new InvalidOperationException("A bubble needs a \"root\" child.");
        RedImg = root.Find("item")?.gameObject.GetComponent<Image>() ?? throw new InvalidOperationException("A bubble needs a \"root/item\" picture.");
        _bubble = root.Find("bubble")?.gameObject.GetComponent<Image>();
        _bubbleUp = root.Find("bubbleUp")?.gameObject.GetComponent<Image>();
        SetAlpha(0f);
        BubbleAnim ??= GetComponent<Animator>()!;
        StopFloating();
        btn ??= GetComponent<Button>()!;
        btn.onClick.AddListener(() => OnClick(false));
        DisableClick();
    }

    protected override void OnEnable()
    {
        if (btn is not null && btn.interactable) StartFloating(1f);
    }

    /// <summary>True while the bubble can be popped.</summary>
    public bool IsClickable => btn.interactable;

    /// <summary>Fades the bubble in after <paramref name="delay"/> seconds; it can be tapped once fully shown.</summary>
    public void Show(float delay, Action? onBubbleClick)
    {
        _onBubbleClick = onBubbleClick;
        isActive = true;
        KillFades();
        if (_bubble is not null) _bubble.DOFade(1f, FadeSeconds).SetDelay(delay).SetTarget(this);
        if (_bubbleUp is not null) _bubbleUp.DOFade(1f, FadeSeconds).SetDelay(delay).SetTarget(this);
        RedImg.DOFade(1f, FadeSeconds).SetDelay(delay).SetTarget(this)
            .OnStart(() => StartFloating(Direction.Next(2) == 0 ? 1f : -1f))
            .OnComplete(() => btn.interactable = true);
    }

    /// <summary>Pops the bubble: one red-packet trigger, and the bubble hides until the next round.</summary>
    public void OnClick(bool clickCallByOther)
    {
        MsgTriggerRed.Send(COIN_FROM, redTitle, true, Nothing, true);
        KillFades();
        SetAlpha(0f);
        StopFloating();
        DisableClick();
        if (!clickCallByOther)
        {
            var callback = _onBubbleClick;
            _onBubbleClick = null;
            callback?.Invoke();
        }
        isActive = false;
    }

    public void DisableClick() => btn.interactable = false;

    /// <summary>Holds the float where it is while resting, and lets it go on after.</summary>
    public void RestFloat(bool resting) => BubbleAnim.speed = resting ? 0f : 1f;

    private void KillFades() => World.Tweens.Kill(this);

    private void StartFloating(float speed)
    {
        BubbleAnim.SetFloat(SpeedParameter, speed);
        BubbleAnim.SetBool(IsShowingParameter, true);
    }

    private void StopFloating()
    {
        BubbleAnim.SetBool(IsShowingParameter, false);
        BubbleAnim.SetFloat(SpeedParameter, 0f);
    }

    private void SetAlpha(float alpha)
    {
        RedImg.color = RedImg.color.WithAlpha(alpha);
        if (_bubble is not null) _bubble.color = _bubble.color.WithAlpha(alpha);
        if (_bubbleUp is not null) _bubbleUp.color = _bubbleUp.color.WithAlpha(alpha);
    }
}
