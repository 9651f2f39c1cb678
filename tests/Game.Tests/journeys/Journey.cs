using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Input;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.ads;
using Blokari.Game.Tests.app;
using Vexel;

namespace Blokari.Game.Tests.journeys;

/// <summary>
/// A player's journey through the real game: the program's start (<see cref="LaunchKit"/>, the shipped settings, the
/// services embedded in the game's process with SQLite in the profile) on the headless host with a stepped clock.
/// A journey moves on only as a player does: taps at the screen positions of visible views (through the engine's
/// input queue, pointer down then up) and keys; it reads only the drawn texts and views (<see cref="Screen"/>) and what
/// the services stored (<see cref="Services"/>). It never calls a screen or a manager to move on.
/// <para>
/// Every wait is bounded in game time and fails with what is on screen. A tap fails when nothing at that point answers
/// (no handler, a button not interactable or with no listener, a view covered by another), and when the tap logged an
/// error or an exception.
/// </para>
/// </summary>
/// <example><code>
/// using var journey = new Journey();
/// journey.TapText(journey.Say("BTN_CONFIRM"));          // the language window
/// journey.TapWherePointed("GuideLayer/hand");            // where the tutorial's hand points
/// journey.WaitForText(journey.Say("BTN_CLAIM")).Tap();   // the newcomer red packet
/// journey.WatchVideo();
/// </code></example>
public sealed class Journey : IDisposable
{
    public const string OperatorPassword = "journey-operator";

    private readonly Dictionary<string, string?> _settings;
    private LaunchKit _kit;
    private JourneyServices? _services;

    /// <param name="settings">Laid over the journey's defaults (which lie over the shipped settings).</param>
    /// <param name="dataDirectory">A profile to start from (a restart); a new one when none.</param>
    public Journey(IDictionary<string, string?>? settings = null, string? dataDirectory = null)
    {
        _settings = Defaults();
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) _settings[key] = value;
        _kit = new LaunchKit(_settings, dataDirectory, shipped: true);
        Screen = new JourneyScreen(_kit.Host.World, _kit.Host.LastFrame);
        _kit.Step();
    }

    /// <summary>The profile outlives the journey: a later journey on it is the same installation started again.</summary>
    public bool KeepsProfile { get; set; }

    /// <summary>The program has ended its run: the host's loop stops (a window closes) once the world quits.</summary>
    public bool Ended => _kit.Host.World.IsQuitting;

    /// <summary>
    /// Ends the program as a player's quit does (when it has not ended already) and starts it again on the same
    /// profile, with the same settings.
    /// </summary>
    public void Restart()
    {
        _services?.Dispose();
        _services = null;
        string profile = _kit.DataDirectory;
        _kit.KeepDataDirectory = true;
        _kit.Dispose();
        _kit = new LaunchKit(_settings, profile, shipped: true);
        Screen = new JourneyScreen(_kit.Host.World, _kit.Host.LastFrame);
        _kit.Step();
    }

    /// <summary>Quick ads at fixed prices, no request limits, an operator password for the services' admin API.</summary>
    public static Dictionary<string, string?> Defaults() => new(AdWorld.Quick)
    {
        ["Ads:Reward:DurationSeconds"] = "2",
        ["Ads:Reward:CloseAfterSeconds"] = "2",
        ["Ads:Interstitial:DurationSeconds"] = "1",
        ["Ads:Interstitial:CloseAfterSeconds"] = "1",
        ["RateLimit:RequestsPerSecond"] = "0",
        ["AdNetwork:ImpressionsPerSecond"] = "0",
        ["AdNetwork:CompletionsPerSecond"] = "0",
        ["Admin:PasswordHash"] = Blokari.Services.Admin.AdminPassword.Hash(OperatorPassword, 1000),
    };

    public JourneyScreen Screen { get; private set; }

    /// <summary>The profile's folder.</summary>
    public string DataDirectory => _kit.DataDirectory;

    /// <summary>The services the game talks to, once the launch has found them.</summary>
    public JourneyServices Services
    {
        get
        {
            if (_services is null)
            {
                WaitFor(() => _kit.App.Backend?.BaseUrl is not null, 60f, "the reward services");
                _services = new JourneyServices(_kit.App.Backend!.BaseUrl!, _kit.App.Backend.IsEmbedded ? DataDirectory : null);
            }
            return _services;
        }
    }

    /// <summary>The log lines of the run so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Log
    {
        get { lock (_kit.Lines) return _kit.Lines.ToList(); }
    }

    /// <summary>An error or exception log line the journey provokes on purpose (a line containing <paramref name="fragment"/>).</summary>
    public void ExpectLogged(string fragment) => _kit.Faults.Expect(fragment);

    /// <summary>What a language key reads in the game's current language (how a journey names a button it means); waits for the tables.</summary>
    public string Say(string key, params string[] replacements)
    {
        WaitFor(() => LangProxy.HasFinishedLoading, 60f, "the language tables");
        return LangProxy.getText(key, replacements);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _kit.Step();
    }

    /// <summary>Steps for <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / LaunchKit.Frame)));

    /// <summary>Steps until <paramref name="done"/>, failing after <paramref name="seconds"/> of game time with what is on screen.</summary>
    public void WaitFor(Func<bool> done, float seconds, string what)
    {
        for (float t = 0; !done(); t += LaunchKit.Frame)
        {
            if (t >= seconds) Assert.Fail($"{what}: not there within {seconds} s. {Screen.Describe()}");
            _kit.Step();
        }
    }

    /// <summary>Waits until a drawn text contains <paramref name="text"/> (under a view named <paramref name="within"/> when given).</summary>
    public ShownTarget WaitForText(string text, float seconds = 30f, string? within = null)
    {
        WaitFor(() => Matching(text, within).Count > 0, seconds, $"the text \"{text}\"" + (within is null ? "" : " in " + within));
        return new ShownTarget(this, text, within, null);
    }

    /// <summary>Waits until a view named by <paramref name="path"/> is on screen (see <see cref="JourneyScreen.Views"/>).</summary>
    public ShownTarget WaitForView(string path, float seconds = 30f)
    {
        WaitFor(() => Screen.ShowsView(path), seconds, $"the view {path}");
        return new ShownTarget(this, null, null, path);
    }

    /// <summary>Waits until no drawn text contains <paramref name="text"/>.</summary>
    public void WaitUntilGone(string text, float seconds = 30f) => WaitFor(() => !Screen.Shows(text), seconds, $"the text \"{text}\" gone");

    /// <summary>
    /// Taps the button that carries the drawn text <paramref name="text"/> (an exact text wins over one that contains it).
    /// As a player waits for a screen to settle (an opening motion, a loading tip over it), it waits up to
    /// <see cref="SettleSeconds"/> for the text to answer a tap, then fails with what a tap there reaches.
    /// </summary>
    public void TapText(string text, string? within = null)
    {
        Vector2 point = default;
        string refusal = "";
        WaitForTap(() => ResolveText(text, within, out point, out refusal) ? point : null, () => refusal);
        TapAt(point, $"\"{text}\"");
    }

    /// <summary>Taps the centre of the view named by <paramref name="path"/> once what is there answers (see <see cref="TapText"/>).</summary>
    public void TapView(string path)
    {
        Vector2 point = default;
        string refusal = "";
        WaitForTap(() => ResolveView(path, out point, out refusal) ? point : null, () => refusal);
        TapAt(point, path);
    }

    /// <summary>Taps the pivot of the view named by <paramref name="path"/>: where a pointer such as the tutorial's hand points.</summary>
    public void TapWherePointed(string path)
    {
        Vector2 point = default;
        string refusal = "";
        WaitForTap(() =>
        {
            var views = Screen.Views(path);
            if (views.Count == 0) { refusal = $"No view {path} on screen."; return null; }
            var tip = views[0].transform.position;
            point = new Vector2(tip.X, tip.Y);
            var (answer, hit) = Screen.WhatAnswers(point);
            refusal = $"Where {path} points a tap reaches {hit}.";
            return answer is not null ? point : null;
        }, () => refusal);
        TapAt(point, "where " + path + " points");
    }

    /// <summary>Game seconds a tap waits for its target to settle and answer.</summary>
    public float SettleSeconds { get; set; } = 10f;

    // A player taps what holds still: the target must answer at the same point two frames running (not mid-motion).
    private void WaitForTap(Func<Vector2?> where, Func<string> refusal)
    {
        Vector2? last = null;
        for (float t = 0; ; t += LaunchKit.Frame)
        {
            var now = where();
            if (now is { } p && last is { } q && Vector2.Distance(p, q) < 0.5f) return;
            last = now;
            if (t >= SettleSeconds) Assert.Fail($"{refusal()} {Screen.Describe()}");
            _kit.Step();
        }
    }

    private bool ResolveText(string text, string? within, out Vector2 point, out string refusal)
    {
        point = default;
        var shown = Matching(text, within);
        if (shown.Count == 0)
        {
            refusal = $"No text \"{text}\" to tap" + (within is null ? "." : " in " + within + ".");
            return false;
        }
        var exact = shown.Where(s => s.Text.Trim() == text.Trim()).ToList();
        if (exact.Count > 0) shown = exact;
        var answers = new List<(ShownText Text, GameObject Answer)>();
        var refusals = new List<string>();
        foreach (var s in shown)
        {
            var (answer, hit) = Screen.WhatAnswers(s.Bounds.center);
            if (answer is not null && Carries(answer, s.View.gameObject)) answers.Add((s, answer));
            else refusals.Add($"{s}: a tap there reaches {hit}" + (answer is null ? "" : " (" + ViewPath.Of(answer) + ")"));
        }
        refusal = $"The text \"{text}\" is drawn but a tap on it reaches nothing that answers: {string.Join("; ", refusals)}.";
        if (answers.Count == 0) return false;
        if (answers.Select(a => a.Answer).Distinct().Count() > 1)
            Assert.Fail($"The text \"{text}\" is on {answers.Count} buttons ({string.Join(", ", answers.Select(a => ViewPath.Of(a.Answer)))}); name the view it is in.");
        point = answers[0].Text.Bounds.center;
        return true;
    }

    private bool ResolveView(string path, out Vector2 point, out string refusal)
    {
        point = default;
        var views = Screen.Views(path);
        if (views.Count == 0)
        {
            refusal = $"No view {path} on screen.";
            return false;
        }
        var hits = new List<string>();
        foreach (var view in views)
        {
            point = JourneyScreen.Bounds(view.transform).center;
            var (answer, hit) = Screen.WhatAnswers(point);
            if (answer is not null && IsUnder(answer, view) || answer is not null && IsUnder(view, answer))
            {
                refusal = "";
                return true;
            }
            hits.Add(hit + (answer is null ? "" : " (" + ViewPath.Of(answer) + ")"));
        }
        refusal = $"A tap on {path} reaches {string.Join("; ", hits)}: nothing of it answers.";
        return false;
    }

    /// <summary>Presses and releases the pointer at a screen point (a frame each), as a player's tap.</summary>
    public void TapAt(Vector2 point, string what)
    {
        var (answer, hit) = Screen.WhatAnswers(point);
        if (answer is null) Assert.Fail($"A tap on {what} at {point.X:0},{point.Y:0} reaches {hit}: nothing answers. {Screen.Describe()}");
        int logged = _kit.Faults.Unexpected().Count;
        _kit.Host.World.Input.PointerDown(point);
        _kit.Step();
        _kit.Host.World.Input.PointerUp(point);
        _kit.Step();
        FailOnLoggedErrors(logged, $"the tap on {what}");
    }

    /// <summary>Presses and releases a key (Escape is the back key).</summary>
    public void Press(Key key)
    {
        int logged = _kit.Faults.Unexpected().Count;
        _kit.Host.World.Input.KeyDown(key);
        _kit.Host.World.Input.KeyUp(key);
        _kit.Step();
        FailOnLoggedErrors(logged, $"the key {key}");
    }

    /// <summary>Types characters into the field that holds the keyboard focus (tap the field first).</summary>
    public void Type(string text)
    {
        int logged = _kit.Faults.Unexpected().Count;
        foreach (char c in text) _kit.Host.World.Input.Text(c);
        _kit.Step();
        FailOnLoggedErrors(logged, $"typing \"{text}\"");
    }

    /// <summary>Watches the full-screen video that is opening to its end and closes it with its close button.</summary>
    public void WatchVideo(float seconds = 30f)
    {
        WaitForView("AdCardView", seconds);
        WaitForText(Say("ad_reward_done"), seconds, within: "AdCardView");
        WaitForView("AdCardView/btnClose", 10f).Tap();
        WaitFor(() => !Screen.ShowsView("AdCardView"), 5f, "the video closed");
    }

    /// <summary>The text a view (or the first text under it) shows, e.g. the balance counter's amount.</summary>
    public string TextOf(string path)
    {
        WaitForView(path);
        var view = Screen.Views(path)[0];
        var shown = Screen.Texts().FirstOrDefault(t => IsUnder(t.View.gameObject, view));
        if (shown is null) Assert.Fail($"The view {path} shows no text. {Screen.Describe()}");
        return shown.Text;
    }

    private IReadOnlyList<ShownText> Matching(string text, string? within)
    {
        var shown = Screen.TextsContaining(text);
        if (within is null) return shown;
        var scopes = Screen.Views(within);
        return shown.Where(s => scopes.Any(v => IsUnder(s.View.gameObject, v))).ToList();
    }

    // The tap on a label reaches its button: the label is the button, lies under it, or sits beside it on the same parent.
    private static bool Carries(GameObject answer, GameObject label)
        => IsUnder(label, answer) || label.transform.parent is { } parent && answer.transform.parent == parent;

    private static bool IsUnder(GameObject view, GameObject ancestor)
    {
        for (var t = view.transform; t is not null; t = t.parent)
            if (t.gameObject == ancestor) return true;
        return false;
    }

    private void FailOnLoggedErrors(int from, string what)
    {
        var errors = _kit.Faults.Unexpected().Skip(from).ToList();
        if (errors.Count > 0) Assert.Fail($"{what} logged: {string.Join(" | ", errors)}");
    }


    public void Dispose()
    {
        _services?.Dispose();
        _kit.KeepDataDirectory |= KeepsProfile;
        _kit.Dispose();
    }
}

/// <summary>What a wait found on screen, to tap next: <c>journey.WaitForText("OK").Tap()</c>.</summary>
public readonly record struct ShownTarget(Journey Journey, string? Text, string? Within, string? ViewPath)
{
    public void Tap()
    {
        if (ViewPath is not null) Journey.TapView(ViewPath);
        else Journey.TapText(Text!, Within);
    }
}
