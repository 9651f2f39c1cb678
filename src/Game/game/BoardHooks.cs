using Blokari.Engine;
using Vexel;

namespace Blokari.Core;

/// <summary>Flies cash tokens from a removed block to the big-cash bar; <paramref name="onCompleted"/> runs on arrival.</summary>
public delegate void FlyToBarBigCashHandler(int money, float delay, Action? onCompleted, RectTransform? beginTf,
    float animTime, float moveDelay, RectTransform? flyObjRoot);

/// <summary>
/// What the board calls in the managers around it (the red-packet controller, the fly animations, analytics).
/// Each manager plugs itself in when it starts; without them the board plays as with the reward economy off:
/// no cash tokens fly and analytics events go nowhere.
/// </summary>
public static class BoardHooks
{
    static BoardHooks() => ProcessStatics.Register(Reset);

    /// <summary>Whether the reward economy is active (the red-packet controller's <c>IsRedPacketWorking</c>).</summary>
    public static Func<bool> IsRedPacketWorking = NotWorking;

    /// <summary>The fly listener's <c>FlyToBarBigCash</c>; without one a token arrives at once.</summary>
    public static FlyToBarBigCashHandler? FlyToBarBigCash;

    /// <summary>The analytics facade's <c>EventBuild</c> (name, alternating keys and values).</summary>
    public static Action<string, object[]?>? EventBuild;

    /// <summary>The application manager's <c>SendLevelEvent</c> (name, source); without one it is built here for <see cref="EventBuild"/>.</summary>
    public static Action<string, string>? SendLevelEvent;

    internal static void Reset()
    {
        IsRedPacketWorking = NotWorking;
        FlyToBarBigCash = null;
        EventBuild = null;
        SendLevelEvent = null;
    }

    private static bool NotWorking() => false;

    internal static void Event(string name, object[]? parameters = null) => EventBuild?.Invoke(name, parameters);

    internal static void LevelEvent(string name, string source)
    {
        if (SendLevelEvent is { } send) send(name, source);
        else Event(name, ["level", GameData.NextLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), "source", source]);
    }

    /// <summary>One cash token from a removed block; the arrival adds it to the player's cash.</summary>
    internal static void FlyCashToken(RectTransform from, RectTransform? flyObjRoot)
    {
        static void Arrived() => GameData.Cash += 1;
        if (FlyToBarBigCash is { } fly) fly(1, 0f, Arrived, from, 0.3f, 0.5f, flyObjRoot);
        else Arrived();
    }
}
