using Blokari.Engine.UI;

namespace Blokari.Engine;

/// <summary>How a world hands out its UI parts (in the world's namespace, so every user of a world sees them).</summary>
public static class WorldUI
{
    extension(World world)
    {
        internal UIWorld UI => world.Part<UIWorld>();

        /// <summary>The view's size and safe area in pixels; hosts set it.</summary>
        public ScreenInfo Screen => world.UI.Screen;

        /// <summary>The ordered sorting layers canvases refer to by name ("Default" first).</summary>
        public SortingLayers SortingLayers => world.UI.SortingLayers;
    }
}
