namespace Blokari.Engine;

/// <summary>The world's clock: scaled game time, unscaled real time and the frame count.</summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since start (scaled).</summary>
    public float time { get; private set; }
    public float deltaTime { get; private set; }
    /// <summary>Seconds of real time since start, independent of the time scale.</summary>
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float realtimeSinceStartup => unscaledTime;
    public int frameCount { get; private set; }

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Advances by one frame; the game delta is the given delta times the time scale.</summary>
    internal void Advance(float deltaSeconds)
    {
        frameCount++;
        unscaledDeltaTime = deltaSeconds;
        unscaledTime += deltaSeconds;
        deltaTime = deltaSeconds * _timeScale;
        time += deltaTime;
    }
}

/// <summary>Static view of the current world's clock, for game code written against the engine's usual names.</summary>
public static class Time
{
    public static float time => World.Current.Time.time;
    public static float deltaTime => World.Current.Time.deltaTime;
    public static float unscaledTime => World.Current.Time.unscaledTime;
    public static float unscaledDeltaTime => World.Current.Time.unscaledDeltaTime;
    public static float realtimeSinceStartup => World.Current.Time.realtimeSinceStartup;
    public static int frameCount => World.Current.Time.frameCount;
    public static float timeScale
    {
        get => World.Current.Time.timeScale;
        set => World.Current.Time.timeScale = value;
    }
}
