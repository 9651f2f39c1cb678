namespace Blokari.Engine.Input;

/// <summary>
/// How long the player has left the world alone: the seconds since the last pointer or key event, on the world's
/// real-time clock (a stepped clock drives it like everything else). A press held down counts as input until released.
/// </summary>
public sealed class InputActivity
{
    private readonly EngineTime _time;
    private float _lastInput;

    internal InputActivity(EngineTime time)
    {
        _time = time;
        _lastInput = time.unscaledTime;
    }

    /// <summary>Seconds since the last input, or since the world began when there has been none.</summary>
    public float SecondsSinceInput => _time.unscaledTime - _lastInput;

    internal void Noted() => _lastInput = _time.unscaledTime;
}
