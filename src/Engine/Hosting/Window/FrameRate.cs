namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Chooses how long a frame lasts: the full rate while the player is at it, a lower one once nobody has
/// touched the window for a while (what still moves then is the screen's own idle animation, which looks
/// the same at half the rate and costs half as much to paint), and a few frames a second when nobody can
/// see the window at all.
/// </summary>
internal sealed class FrameRate
{
    /// <summary>How long after the last input the idle rate begins.</summary>
    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(3);

    /// <summary>How often a window nobody can see still runs its frame (without drawing).</summary>
    public static readonly TimeSpan HiddenPeriod = TimeSpan.FromMilliseconds(100);

    private readonly TimeSpan _active;
    private readonly TimeSpan _idle;

    public FrameRate(int framesPerSecond, int idleFramesPerSecond)
    {
        int fps = Math.Max(1, framesPerSecond);
        _active = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
        // The idle rate is never above the full one.
        _idle = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / Math.Clamp(idleFramesPerSecond, 1, fps));
    }

    /// <summary>The period of the next frame, given how long ago the last input came and whether the window is out of sight.</summary>
    public TimeSpan Period(TimeSpan sinceInput, bool hidden) =>
        hidden ? HiddenPeriod : sinceInput >= IdleAfter ? _idle : _active;
}
