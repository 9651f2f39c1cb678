using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Input;
using Blokari.Engine.Rendering;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>
/// A button that presses visibly, may require an ad before it acts, and ignores taps for half a second
/// after one it took, so that a double tap acts once.
/// </summary>
public sealed class AnimatedButton : Behaviour, IClickButton, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The ad a button shows before it acts.</summary>
    public enum AD_TYPE
    {
        插屏 = 0,
        激励视频 = 1,
        无 = 2,
    }

    public const string PressedTrigger = "Pressed";
    public const float ActDelay = 0.1f;
    public const float BlockSeconds = 0.5f;
    public const float PressedScale = 0.92f;

    private Vector3 _restScale = Vector3.One;

    public bool needAd;

    /// <summary>The button's ad kind; read through <see cref="AdType"/>, set through <see cref="SetAdType"/>.</summary>
    public AD_TYPE 广告类型 = AD_TYPE.无;

    /// <summary>Placement name passed to the button's ad.</summary>
    public string source = string.Empty;

    /// <summary>The video badge, shown only for rewarded videos.</summary>
    public GameObject? icon;

    public Text? btnText;
    public bool interactable = true;
    public UIEvent m_onClick = new();
    public Animator? animator;
    public bool blockInput;

    /// <summary>The face image and its sprites, normal and held down; rewarded-video buttons use the ad pair when set.</summary>
    public Image? face;
    public Sprite? faceSprite, pressedSprite, adFaceSprite, adPressedSprite;

    /// <summary>The text's stroke, in the dark colour of the face it is on.</summary>
    public Outline? textStroke;
    public Color faceStrokeColor, adStrokeColor;

    private Timer? _actTimer;
    private Timer? _unblockTimer;
    private bool _held;

    public AD_TYPE AdType => 广告类型;

    public string Text
    {
        get => btnText?.text ?? string.Empty;
        set { if (btnText is not null) btnText.text = value; }
    }

    public UIEvent onClick { get => m_onClick; set => m_onClick = value; }

    public void SetAdType(AD_TYPE adType)
    {
        广告类型 = adType;
        needAd = adType != AD_TYPE.无;
        icon?.SetActive(adType == AD_TYPE.激励视频);
        ShowFace(pressed: false);
        var layout = GetComponentInChildren<HorizontalLayoutGroup>(includeInactive: true);
        if (layout is null)
        {
            GameLog.Warning($"请注意 AnimatedButton {name}, 没有找到自动布局组件");
            return;
        }
        GameLog.Log($" AnimatedButton {name}, 刷新自动布局组件");
        LayoutRebuilder.ForceRebuildLayoutImmediate(layout.transform);
    }

    protected override void OnEnable()
    {
        Timer.Cancel(_actTimer);
        Timer.Cancel(_unblockTimer);
        blockInput = false;
        Release(animate: false);
    }

    protected override void OnDisable() => Release(animate: false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || blockInput) return;
        // A button drawn smaller than its template (a scaled copy button) returns to its own size, not to 1.
        if (!Tweens.IsTweening(transform)) _restScale = transform.localScale;
        _held = true;
        ShowFace(pressed: true);
        transform.DOKill();
        transform.DOScale(_restScale * PressedScale, 0.08f).SetEase(Ease.OutQuad);
    }

    public void OnPointerUp(PointerEventData eventData) => Release(animate: true);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || blockInput) return;
        blockInput = true;
        _unblockTimer = Timer.Register(BlockSeconds, () => blockInput = false, autoDestroyOwner: this);
        if (!isActiveAndEnabled) return;
        if (animator is not null && HasTrigger(animator)) animator.SetTrigger(PressedTrigger);
        _actTimer = Timer.Register(ActDelay, Act, autoDestroyOwner: this);
    }

    private void Act()
    {
        switch (needAd ? 广告类型 : AD_TYPE.无)
        {
            case AD_TYPE.插屏: ViewAds.ShowInterstitial(source, m_onClick.Invoke); break;
            case AD_TYPE.激励视频: ViewAds.ShowVideo(source, ViewAds.NoVideoTip, m_onClick.Invoke); break;
            default: m_onClick.Invoke(); break;
        }
    }

    private void Release(bool animate)
    {
        if (!_held) return;
        _held = false;
        ShowFace(pressed: false);
        transform.DOKill();
        if (animate) transform.DOScale(_restScale, 0.15f).SetEase(Ease.OutBack);
        else transform.localScale = _restScale;
    }

    private void ShowFace(bool pressed)
    {
        if (face is null) return;
        bool video = 广告类型 == AD_TYPE.激励视频 && adFaceSprite is not null;
        var sprite = video ? (pressed ? adPressedSprite ?? adFaceSprite : adFaceSprite) : (pressed ? pressedSprite ?? faceSprite : faceSprite);
        if (sprite is not null) face.sprite = sprite;
        if (textStroke is not null) textStroke.effectColor = video ? adStrokeColor : faceStrokeColor;
    }

    private static bool HasTrigger(Animator animator)
    {
        var parameters = animator.runtimeAnimatorController?.Parameters;
        if (parameters is null) return false;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].name == PressedTrigger && parameters[i].type == AnimatorParameterType.Trigger) return true;
        return false;
    }
}
