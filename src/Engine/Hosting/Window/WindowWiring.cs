using Blokari.Engine.Input;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.Hosting.Window;

/// <summary>Where the window host meets the world: its services, input queue, screen and scene drawing.</summary>
internal static class WindowWiring
{
    public static EngineServices DefaultServices(WindowServices platform) => new() { Log = platform.Log };

    public static InputQueue InputOf(World world) => new();

    public static void SetScreen(World world, int width, int height) { }

    public static void Render(World world, IRenderer renderer, int width, int height)
    {
        renderer.Begin(width, height, Color.black);
        renderer.End();
    }
}
