using Blokari.Engine;

namespace Blokari.Core;

/// <summary>
/// Whether the game screen's decorative loops (the hint's pulse, the shimmers, the bubbles' float) rest: a minute
/// after the player's last input they stop, so that a screen nobody watches draws nothing, and the next input starts
/// them again. Each loop's owner keeps one and looks at it once a frame.
/// </summary>
public struct DecorRest
{
    public const float RestSeconds = 60f;

    public bool IsResting { get; private set; }

    /// <summary>Looks at the world's input; true when resting began or ended since the last look.</summary>
    public bool Changed(World world)
    {
        bool resting = world.InputActivity.SecondsSinceInput >= RestSeconds;
        if (resting == IsResting) return false;
        IsResting = resting;
        return true;
    }
}
