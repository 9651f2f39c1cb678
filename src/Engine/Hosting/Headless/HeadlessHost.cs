using System.Numerics;
using Blokari.Engine.Input;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Blokari.Engine.Hosting.Headless;

/// <summary>
/// Runs a world with no window and no GPU: the caller steps the clock by hand. Each step draws the
/// scene into a recording renderer (<see cref="LastFrame"/>). Scripted input goes through the world's
/// input queue, the same path as a window's. Many hosts may live in one process; each owns its own world.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly RecordingRenderer _frame = new();
    private Vector2 _pointer;

    public HeadlessHost(EngineServices? services = null)
    {
        World = WorldComposition.Create(services ?? new EngineServices { Log = { ToConsole = false } });
    }

    public World World { get; }

    /// <summary>The draw calls of the last stepped frame.</summary>
    public RecordingRenderer LastFrame => _frame;

    /// <summary>Runs one whole frame: update, draw submission, end of frame.</summary>
    public void Step(float seconds = DefaultFrameSeconds)
    {
        World.Update(seconds);
        SceneRenderer.Render(World, _frame);
        World.EndFrame();
    }

    public void StepFrames(int frames, float seconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void Advance(float seconds, float frameSeconds = DefaultFrameSeconds)
    {
        float end = World.Time.unscaledTime + seconds - 1e-5f;
        while (World.Time.unscaledTime < end) Step(frameSeconds);
    }

    // Queued input is dispatched at the start of the next step.
    public void PointerDown(Vector2 screen) { _pointer = screen; World.Input.PointerDown(screen); }
    public void PointerMove(Vector2 screen) { _pointer = screen; World.Input.PointerMove(screen); }
    public void PointerUp(Vector2 screen) { _pointer = screen; World.Input.PointerUp(screen); }
    public void PointerUp() => PointerUp(_pointer);

    /// <summary>Presses and releases at a screen point, a frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Taps the world centre of a rect.</summary>
    public void Tap(RectTransform target) => Tap(WorldCentre(target));

    /// <summary>Presses at <paramref name="from"/>, moves in even steps (one per frame) to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>Presses and releases a key within one frame.</summary>
    public void PressKey(Key key)
    {
        World.Input.KeyDown(key);
        World.Input.KeyUp(key);
        Step();
    }

    /// <summary>Types characters (to the focused field) within one frame.</summary>
    public void Type(string text)
    {
        foreach (var c in text) World.Input.Text(c);
        Step();
    }

    public static Vector2 WorldCentre(RectTransform t) => t.TransformPoint(t.rect.center);
}
