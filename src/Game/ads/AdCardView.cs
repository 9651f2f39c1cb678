using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.NativeDesktop.Ads;
using Vexel.UI;

namespace Vexel.Ads;

/// <summary>
/// A full-screen ad as the network's creative: a card in the advertiser's colour over a dark backdrop that takes
/// every tap, a countdown, a progress bar and a close button that appears after the ad's close delay. A rewarded
/// ad pays only when its time has run out before it is closed. Counts real (unscaled) time, so a paused game
/// clock does not stop it.
/// </summary>
public sealed class AdCardView : Behaviour
{
    public Text? countdown;
    public Image? progressFill;
    public float progressWidth;
    public Button? closeButton;
    public Button? actionButton;
    public Text? advertiser;
    public Text? tagline;
    public Text? action;
    public Image? card;

    private FullScreenAd? _ad;
    private float _elapsed;
    private bool _finished;
    private int _shownSeconds = -1;

    public FullScreenAd? Ad => _ad;

    /// <summary>Seconds the ad has been on screen.</summary>
    public float Elapsed => _elapsed;

    public void Show(FullScreenAd ad)
    {
        _ad = ad;
        _elapsed = 0;
        _finished = false;
        _shownSeconds = -1;
        if (advertiser is not null) advertiser.text = ad.Creative.Advertiser;
        if (tagline is not null) tagline.text = ad.Creative.Tagline;
        if (action is not null) action.text = ad.Creative.CallToAction;
        if (card is not null) card.color = AdColors.FromHue(ad.Creative.Hue, 0.55f, 0.85f);
        closeButton?.gameObject.SetActive(ad.CloseAfterSeconds <= 0);
        closeButton?.onClick.RemoveAllListeners();
        closeButton?.onClick.AddListener(Close);
        actionButton?.onClick.RemoveAllListeners();
        actionButton?.onClick.AddListener(ad.ReportClick);
        gameObject.SetActive(true);
        Refresh();
        ad.ReportShown();
    }

    protected override void Update()
    {
        if (_ad is null) return;
        _elapsed += World.Time.unscaledDeltaTime;
        if (!_finished && _elapsed >= _ad.Seconds)
        {
            _finished = true;
            _ad.ReportWatchedToEnd();
        }
        if (closeButton is not null && !closeButton.gameObject.activeSelf && _elapsed >= _ad.CloseAfterSeconds) closeButton.gameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Closes the ad as its close button does.</summary>
    public void Close()
    {
        if (_ad is not { } ad) return;
        _ad = null;
        gameObject.SetActive(false);
        ad.ReportClosed();
        GameObject.Destroy(gameObject);
    }

    private void Refresh()
    {
        if (_ad is null) return;
        float ratio = _ad.Seconds <= 0 ? 1 : Math.Clamp(_elapsed / (float)_ad.Seconds, 0, 1);
        if (progressFill is not null) progressFill.transform.sizeDelta = new System.Numerics.Vector2(Math.Max(1, progressWidth * ratio), progressFill.transform.sizeDelta.Y);
        int left = (int)MathF.Ceiling(Math.Max(0, (float)_ad.Seconds - _elapsed));
        if (left == _shownSeconds || countdown is null) return;
        _shownSeconds = left;
        var seconds = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        countdown.text = _ad.Rewarded
            ? (left == 0 ? LangProxy.getText("ad_reward_done") : LangProxy.getText("ad_reward_in", "SECONDS", seconds))
            : (left == 0 ? "" : LangProxy.getText("ad_close_in", "SECONDS", seconds));
    }
}

/// <summary>A banner or native card on screen, in the advertiser's colour; a card can be closed by the player.</summary>
public sealed class InlineAdView : Behaviour
{
    public Text? advertiser;
    public Button? closeButton;
    public Button? body;
    public Image? background;
    public InlineAd? Ad { get; private set; }

    public void Show(InlineAd ad)
    {
        Ad = ad;
        if (advertiser is not null) advertiser.text = ad.Creative.Advertiser + " · " + ad.Creative.Tagline;
        if (background is not null) background.color = AdColors.FromHue(ad.Creative.Hue, 0.45f, 0.9f);
        body?.onClick.RemoveAllListeners();
        body?.onClick.AddListener(ad.ReportClick);
        closeButton?.onClick.RemoveAllListeners();
        closeButton?.onClick.AddListener(ad.ReportClosed);
        gameObject.SetActive(true);
    }
}

internal static class AdColors
{
    public static Color FromHue(int hue, float saturation, float value)
    {
        float h = (hue % 360 + 360) % 360 / 60f;
        float c = value * saturation, x = c * (1 - Math.Abs(h % 2 - 1)), m = value - c;
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, 1f);
    }
}
