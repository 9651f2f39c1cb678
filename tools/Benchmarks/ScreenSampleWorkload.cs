using Vexel.UI;

namespace Blokari.Benchmarks;

/// <summary>
/// One screen at rest as the game's "--template" sample shows it, on the headless host: the game's launch with a
/// fresh profile and its embedded services, the login, then the sample over the game screen, left alone until its
/// opening animations are over. What its frames allocate from then on is what the screen costs at rest.
/// </summary>
internal sealed class ScreenSampleWorkload : IDisposable
{
    private const float LaunchBudgetSeconds = 120f;
    // Past every opening tween and the first round of each looping one.
    private const int SettleFrames = 600;

    private readonly GameBenchHost _game;

    public ScreenSampleWorkload(string path)
    {
        _game = new GameBenchHost(new Dictionary<string, string?> { ["template"] = path, ["Ads:Seed"] = "7" }, TemplateShowcase.Over);
        TemplateShowcase.StartPath(path)(_game.World);
        _game.Until(() => TemplateShowcase.IsShown, LaunchBudgetSeconds, () => $"The sample {path}");
        for (int i = 0; i < SettleFrames; i++) _game.Frame();
    }

    /// <summary>The screens of the sample runs, by the name their figures carry.</summary>
    public static readonly (string Name, string Path)[] Screens =
    [
        ("wheel", TurntableViewTemplate.Path),
        ("signin", SignInViewTemplate.Path),
        ("settings", SettingViewTemplate.Path),
        ("withdrawal", RedMainViewTemplate.Path),
        ("pay_history", CoinPayHistoryViewTemplate.Path),
        ("coin_history", CoinHistoryViewTemplate.Path),
        ("pay_detail", CoinPayDetailViewTemplate.Path),
        ("redraw_info", RedrawInfoDialogTemplate.Path),
        ("code_window", CodeViewTemplate.Path),
        ("region_window", SelectRegionWindowTemplate.Path),
        ("common_dialog", CommonDialogTemplate.Path),
        ("red_packet", RedRewardViewTemplate.Path),
        ("reward_dialog", GetRewardViewTemplate.Path),
        ("language_window", SelectLanguageWindowTemplate.Path),
        ("tip", TipViewTemplate.Path),
    ];

    /// <summary>Bytes allocated on this thread per frame over the next <paramref name="frames"/>, and how many frames allocated at all.</summary>
    public (double BytesPerFrame, int Allocating) Measure(int frames)
    {
        var measured = _game.MeasureFrames(frames);
        return (measured.Bytes / (double)frames, measured.Allocating);
    }

    public void Dispose() => _game.Dispose();
}
