using Blokari.Engine.Animation;

namespace Blokari.Engine;

/// <summary>How a world hands out its animators' system.</summary>
internal static class WorldAnimators
{
    extension(World world)
    {
        internal AnimatorSystem Animators => world.Part<AnimatorSystem>();
    }
}
