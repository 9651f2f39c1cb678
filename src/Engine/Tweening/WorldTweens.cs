using Blokari.Engine.Tweening;

namespace Blokari.Engine;

/// <summary>How a world hands out its tweens (in the world's namespace, so every user of a world sees them).</summary>
public static class WorldTweens
{
    extension(World world)
    {
        public TweenSystem Tweens => world.Part<TweenSystem>();
    }
}
