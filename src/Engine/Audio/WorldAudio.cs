using Blokari.Engine.Audio;

namespace Blokari.Engine;

/// <summary>How a world hands out its sound system (in the world's namespace, so every user of a world sees it).</summary>
public static class WorldAudio
{
    extension(World world)
    {
        public AudioSystem Audio => world.Part<AudioSystem>();
    }
}
