using Blokari.Engine.Input;

namespace Blokari.Engine;

/// <summary>How a world hands out its input parts (in the world's namespace, so every user of a world sees them).</summary>
public static class WorldInput
{
    extension(World world)
    {
        /// <summary>The queue hosts push raw input into; drained at the start of each frame.</summary>
        public InputQueue Input => world.Part<InputQueue>();

        /// <summary>Pointer and key dispatch: pointer position, focused field, back key.</summary>
        public EventSystem EventSystem => world.Part<EventSystem>();

        /// <summary>Keys held, pressed and released this frame.</summary>
        public KeyboardState Keyboard => world.Part<KeyboardState>();

        /// <summary>How long the player has left the world alone.</summary>
        public InputActivity InputActivity => world.Part<InputActivity>();
    }
}
