using Blokari.Engine.Resources;

namespace Blokari.Engine;

/// <summary>How a world hands out its resources (in the world's namespace, so every user of a world sees them).</summary>
public static class WorldResources
{
    extension(World world)
    {
        public ResourceManager Resources => world.Part<ResourceManager>();
    }
}
