using Blokari.Engine;
using Blokari.Engine.Input;

namespace Vexel.UI;

/// <summary>
/// The back key (Escape) does one thing per press: a screen that closes itself on it takes it, and the application
/// manager's exit question, asked after every screen's update, then stays away for that press.
/// </summary>
public static class BackKey
{
    private static int s_takenFrame = -1;

    static BackKey() => ProcessStatics.Register(static () => s_takenFrame = -1);

    /// <summary>True in the frame the back key went down, for the first caller only; later callers that frame get false.</summary>
    public static bool Take()
    {
        if (!Keyboard.GetKeyDown(Key.Escape) || TakenThisFrame) return false;
        s_takenFrame = World.Current.Time.frameCount;
        return true;
    }

    /// <summary>A screen took this frame's press.</summary>
    public static bool TakenThisFrame => s_takenFrame == World.Current.Time.frameCount;
}
