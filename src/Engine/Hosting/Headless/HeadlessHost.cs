using Blokari.Engine.Platform;

namespace Blokari.Engine.Hosting.Headless;

/// <summary>
/// Runs a world with no window and no GPU: the caller steps the clock by hand.
/// Many hosts may live in one process; each owns its own world.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(EngineServices? services = null)
    {
        World = new World(services ?? new EngineServices { Log = { ToConsole = false } });
    }

    public World World { get; }

    /// <summary>Runs one whole frame: update, draw submission, end of frame.</summary>
    public void Step(float seconds = DefaultFrameSeconds)
    {
        World.Update(seconds);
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
}
