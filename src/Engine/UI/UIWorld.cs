using Blokari.Engine.Input;
using Blokari.Engine.UI.Layout;

namespace Blokari.Engine.UI;

/// <summary>One world's UI machinery: input queue and dispatch, canvases in draw order, layout.</summary>
internal sealed class UIWorld
{
    public UIWorld(World world)
    {
        Queue = new InputQueue();
        Keyboard = new KeyboardState();
        SortingLayers = new SortingLayers();
        Canvases = new CanvasRegistry(SortingLayers);
        Events = world.AddSystem(new EventSystem(world, this));
        Layout = world.AddSystem(new LayoutSystem(world, this));
    }

    public InputQueue Queue { get; }
    public KeyboardState Keyboard { get; }
    public SortingLayers SortingLayers { get; }
    public CanvasRegistry Canvases { get; }
    public EventSystem Events { get; }
    public LayoutSystem Layout { get; }
}
