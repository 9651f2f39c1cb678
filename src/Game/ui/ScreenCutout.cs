using Blokari.Engine;

namespace Vexel.UI;

/// <summary>Whether the screen has a notch, and how much room the notch and the bottom bar take.</summary>
public static class ScreenCutout
{
    private const int TopHeight = 90;
    private const int BottomHeight = 102;

    // Phone screens known to have a notch, width × height.
    private static readonly (int w, int h)[] NotchScreens = [(1125, 2436), (828, 1792), (1242, 2688)];

    /// <summary>The device-information service's notch report; the device layer installs it.</summary>
    public static Func<bool>? hasNotchInScreen;

    static ScreenCutout() => ProcessStatics.Register(static () => hasNotchInScreen = null);

    public static bool IsCutoutScreen()
    {
        var screen = World.Current.Screen;
        foreach (var (w, h) in NotchScreens)
            if (screen.Width == w && screen.Height == h) return true;
        if (hasNotchInScreen?.Invoke() == true) return true;
        return screen.SafeArea.height < screen.Height;
    }

    public static int GetTopHeight() => TopHeight;

    public static int GetBottomHeight() => BottomHeight;
}
