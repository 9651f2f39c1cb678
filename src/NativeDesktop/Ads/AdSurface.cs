namespace Blokari.NativeDesktop.Ads;

/// <summary>
/// Where the network's ads appear: the game's window. The network calls it from its own thread; the surface
/// draws on its own (main) thread and reports back through the ad's Report… methods, which may be called from any thread.
/// </summary>
public interface IAdSurface
{
    /// <summary>Shows a full-screen ad (interstitial, rewarded video, app-open) over everything.</summary>
    void ShowFullScreen(FullScreenAd ad);

    /// <summary>Shows a banner or a native card of the given type (the type's name).</summary>
    void ShowInline(InlineAd ad);

    /// <summary>Removes the banner or card of the given type.</summary>
    void HideInline(string type);
}

/// <summary>The made-up advertisement an ad shows: an advertiser, a line and a colour.</summary>
public sealed record AdCreative(string Advertiser, string Tagline, string CallToAction, int Hue);

/// <summary>
/// One full-screen ad being shown. <see cref="Seconds"/> is its length; the close button appears after
/// <see cref="CloseAfterSeconds"/>. A rewarded ad pays only when watched to the end (<see cref="ReportWatchedToEnd"/>).
/// </summary>
public sealed class FullScreenAd
{
    private readonly Action<FullScreenAd, AdEvent> _report;
    private int _shown, _finished, _closed;

    internal FullScreenAd(string type, AdCreative creative, double seconds, double closeAfterSeconds, bool rewarded, Action<FullScreenAd, AdEvent> report)
    {
        Type = type;
        Creative = creative;
        Seconds = seconds;
        CloseAfterSeconds = closeAfterSeconds;
        Rewarded = rewarded;
        _report = report;
    }

    public string Type { get; }
    public AdCreative Creative { get; }
    public double Seconds { get; }
    public double CloseAfterSeconds { get; }
    public bool Rewarded { get; }

    /// <summary>The ad is on screen (once).</summary>
    public void ReportShown()
    {
        if (Interlocked.Exchange(ref _shown, 1) == 0) _report(this, AdEvent.Shown);
    }

    public void ReportClick() => _report(this, AdEvent.Click);

    /// <summary>The ad ran to its end (once).</summary>
    public void ReportWatchedToEnd()
    {
        if (Interlocked.Exchange(ref _finished, 1) == 0) _report(this, AdEvent.Finished);
    }

    /// <summary>The player closed the ad (once).</summary>
    public void ReportClosed()
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0) _report(this, AdEvent.Closed);
    }
}

/// <summary>A banner or native card on screen; the player may close a card.</summary>
public sealed class InlineAd
{
    private readonly Action<InlineAd, AdEvent> _report;

    internal InlineAd(string type, AdCreative creative, int height, Action<InlineAd, AdEvent> report)
    {
        Type = type;
        Creative = creative;
        Height = height;
        _report = report;
    }

    public string Type { get; }
    public AdCreative Creative { get; }

    /// <summary>Height in reference pixels (1080 × 1920 canvas).</summary>
    public int Height { get; }

    public void ReportClick() => _report(this, AdEvent.Click);

    /// <summary>The player closed the card with its close button.</summary>
    public void ReportClosed() => _report(this, AdEvent.Closed);
}

internal enum AdEvent { Shown, Click, Finished, Closed }
