/*
 * Shows a NativeDialogContext as a dialog and reports the outcome through that context's actions.
 * OnInit wires the buttons; OnEnter fills the texts and chooses between the button pair and the
 * centre one. A tap only records the button in clickedBtn and pops the view; OnExitAnimateEnd
 * later reads that field to pick the action. Two timers run beside this: one reveals the close
 * button, the other shows an ad after the enter animation.
 */
using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>
/// The common dialog: a title, a text and one or two buttons, each of which may require an ad. The
/// dialog closes on any button; the action of the button that closed it (or the close action when none
/// did) runs once the dialog has hidden.
/// </summary>
public sealed class CommonDialogView : AnimateView
{
    public const float AdWhenShowDelay = 1f;

    public Button? mBottomCloseBtn;
    public NativeDialogContext? _context;
    public RectTransform? contentParent;
    public AnimatedButton.AD_TYPE adTypeWhenShow = AnimatedButton.AD_TYPE.无;
    public Text? txtTitle, txtLeftBtn, txtRightBtn, txtCenterBtn, txtContext;
    public AnimatedButton? btnLeft, btnRight, btnCenter;
    public GameObject? YesObj, NoObj;
    public AnimatedButton? clickedBtn;

    private Timer? _closeBtnTimer;
    private Timer? _adTimer;

    public override void OnInit()
    {
        base.OnInit();
        mBottomCloseBtn?.onClick.AddListener(UIPopSelf);
        Wire(btnLeft);
        Wire(btnRight);
        Wire(btnCenter);
    }

    public override void OnEnter(BaseContext context)
    {
        SetActive(true);
        clickedBtn = null;
        _context = context as NativeDialogContext;
        if (_context is not { } ctx)
        {
            GameLog.Warning($"CommonDialogView '{name}' was given a {context.GetType().Name}, not a NativeDialogContext");
            base.OnEnter(context);
            return;
        }
        ShowCloseButtonLater(ctx.enableCloseBtn);
        mBottomCloseBtn?.gameObject.SetActive(true);
        // Must come before the SetUp calls, which build each button's source from it.
        source = ctx.source;
        adTypeWhenShow = ctx.adTypeWhenShow;

        // The right action decides the layout: with one, left and right show; without one, only
        // the centre button does, using the left button's text, ad type and action.
        bool two = ctx.rightAction is not null;
        SetUp(btnLeft, two, ctx.leftAdType);
        SetUp(btnRight, two, ctx.rightAdType);
        SetUp(btnCenter, !two, ctx.leftAdType);

        SetText(txtTitle, ctx.txtTitle);
        SetText(txtLeftBtn, ctx.txtLeftBtn);
        SetText(txtRightBtn, ctx.txtRightBtn);
        SetText(txtCenterBtn, ctx.txtLeftBtn);
        SetText(txtContext, ctx.content);
        YesObj?.SetActive(ctx.Yes);
        NoObj?.SetActive(!ctx.Yes);

        // The enter animation starts from here, with the texts in place.
        base.OnEnter(context);
    }

    public override void OnEnterAnimateEnd(BaseContext context)
    {
        Timer.Cancel(_adTimer);
        var kind = adTypeWhenShow;
        if (kind == AnimatedButton.AD_TYPE.无) return;
        // Fires one second after the enter animation ends. OnExit cancels it, so a dialog closed
        // within that second shows no ad.
        _adTimer = Timer.Register(AdWhenShowDelay, () =>
        {
            if (kind == AnimatedButton.AD_TYPE.激励视频) ViewAds.ShowVideo(source, ViewAds.NoVideoTip, null);
            else ViewAds.ShowInterstitial(source, null);
        }, autoDestroyOwner: this);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        Timer.Cancel(_adTimer);
        _adTimer = null;
    }

    public override void OnExitAnimateEnd(BaseContext context)
    {
        // Hidden before the action runs: an action may open this same dialog again, and hiding it
        // afterwards would take the new one off the screen.
        SetActive(false);
        var ctx = context as NativeDialogContext ?? _context;
        if (ctx is null) return;
        var clicked = clickedBtn;
        clickedBtn = null;
        // The centre button stands in for the left one. With no button recorded, as after a tap on
        // the bottom close button, the close action runs.
        if (clicked is not null && (clicked == btnLeft || clicked == btnCenter)) ctx.leftAction?.Invoke();
        else if (clicked is not null && clicked == btnRight) ctx.rightAction?.Invoke();
        else ctx.closeAction?.Invoke();
    }

    private void Wire(AnimatedButton? button)
    {
        if (button is null) return;
        button.onClick.AddListener(() =>
        {
            // The first button to act closes the dialog; a second tapped meanwhile must not replace its action.
            if (clickedBtn is not null) return;
            clickedBtn = button;
            UIPopSelf();
        });
    }

    private void SetUp(AnimatedButton? button, bool shown, AnimatedButton.AD_TYPE adType)
    {
        if (button is null) return;
        button.gameObject.SetActive(shown);
        if (!shown) return;
        // With source "shop" and ad type 激励视频 this gives "shop_激励视频". A hidden button returns
        // above and keeps its old values.
        button.source = source + "_" + adType;
        button.SetAdType(adType);
    }

    private void ShowCloseButtonLater(bool enabled)
    {
        // A timer left from an earlier opening could reveal the button too soon, or in a dialog
        // that disables it, so it is cancelled first.
        Timer.Cancel(_closeBtnTimer);
        if (mCloseBtn is null) return;
        mCloseBtn.gameObject.SetActive(false);
        if (!enabled) return;
        var close = mCloseBtn;
        _closeBtnTimer = Timer.Register(DialogBase.CloseButtonDelay, () => close.gameObject.SetActive(true), autoDestroyOwner: this);
    }

    private static void SetText(Text? label, string key)
    {
        if (label is not null) label.text = LangProxy.getText(key);
    }
}
