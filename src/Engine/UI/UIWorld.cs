using System.Numerics;
using Blokari.Engine.Input;
using Blokari.Engine.UI.Layout;

namespace Blokari.Engine.UI;

/// <summary>One world's UI machinery: the view's screen, sorting layers, canvases in draw order, layout; the pointer targets of its input.</summary>
internal sealed class UIWorld : IPointerTargets
{
    private readonly World _world;

    public UIWorld(World world)
    {
        _world = world;
        SortingLayers = new SortingLayers();
        Canvases = new CanvasRegistry(world, SortingLayers);
        Layout = new LayoutSystem(world, this);
    }

    public ScreenInfo Screen { get; } = new();
    public SortingLayers SortingLayers { get; }
    public CanvasRegistry Canvases { get; }
    public LayoutSystem Layout { get; }

    void IPointerTargets.BeforeHitTests(World world) => Layout.Run(world);

    GameObject? IPointerTargets.Raycast(Vector2 screenPoint) => Raycaster.Raycast(_world, screenPoint);
}
