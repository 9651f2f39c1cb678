using Blokari.Engine;

namespace Blokari;

/// <summary>The scene the window opens with until the game's own launch sequence replaces it.</summary>
internal static class StartScene
{
    public const string Name = "Start";

    public static void Load(World world)
    {
        world.Scenes.Register(Name, Build);
        world.Scenes.LoadScene(Name);
    }

    private static void Build(Scene scene)
    {
    }
}
