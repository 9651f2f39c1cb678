using Blokari.Engine.UI;

using Ads = Vexel.Ads;

namespace Vexel.UI;

/// <summary>
/// A pop-up: shows itself on enter, keeps its close button hidden for the first seconds (so that a
/// reflexive tap does not dismiss it), closes from its bottom close button and hides after its exit animation.
/// </summary>
public abstract class DialogBase : AnimateView
{
    public const float CloseButtonDelay = 3f;

    public Button? mBottomCloseBtn;

    private Timer? _closeBtnTimer;
    private Action? _popSelf;

    public override void OnEnter(BaseContext context)
    {
        SetActive(true);
        base.OnEnter(context);
        if (mCloseBtn is not null)
        {
            mCloseBtn.gameObject.SetActive(false);
            Timer.Cancel(_closeBtnTimer);
            var close = mCloseBtn;
            _closeBtnTimer = Timer.Register(CloseButtonDelay, () => close.gameObject.SetActive(true), autoDestroyOwner: this);
        }
        if (mBottomCloseBtn is not null)
        {
            // Added once however often the dialog opens; the button's sound and analytics stay.
            _popSelf ??= UIPopSelf;
            mBottomCloseBtn.onClick.RemoveListener(_popSelf);
            mBottomCloseBtn.onClick.AddListener(_popSelf);
        }
    }

    /// <summary>A dialog over this one hides its banner and big card; they come back on resume.</summary>
    public override void OnPause(BaseContext context)
    {
        base.OnPause(context);
        if (!hasEntered) return;
        HideNative(Ads.NativeAdType.Banner);
        HideNative(Ads.NativeAdType.BigCard);
    }

    public override void OnResume(BaseContext context)
    {
        base.OnResume(context);
        if (!hasEntered) return;
        ShowNaitve(Ads.NativeAdType.Banner);
        ShowNaitve(Ads.NativeAdType.BigCard);
    }

    public override void OnEnterAnimateEnd(BaseContext context) => OnDialogEnter();

    public override void OnExitAnimateEnd(BaseContext context) => SetActive(false);

    /// <summary>Runs when the enter animation has ended.</summary>
    public virtual void OnDialogEnter() { }
}
