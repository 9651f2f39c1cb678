using Blokari.Engine.Input;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.Hosting.Window;

/// <summary>Where the window host meets the world: its services, input queue, screen and scene drawing.</summary>
internal static class WindowWiring
{
    public static EngineServices DefaultServices(WindowServices platform) => new()
    {
        Log = platform.Log,
        Audio = platform.Audio,
        Clipboard = platform.Clipboard,
        Fonts = platform.Fonts,
    };

    public static InputQueue InputOf(World world) => world.Input;

    public static void SetScreen(World world, int width, int height) => world.Screen.Set(width, height);

    public static void Render(World world, IRenderer renderer) => SceneRenderer.Render(world, renderer);
}
