using Blokari.Engine.Input;
using Blokari.Engine.UI;

namespace Blokari.Engine;

/// <summary>The world's view, input and canvas machinery (made on first use).</summary>
public sealed partial class World
{
    private UIWorld? _ui;

    internal UIWorld UI => _ui ??= new UIWorld(this);

    /// <summary>The view's size and safe area in pixels; hosts set it.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The queue hosts push raw input into; drained at the start of each frame.</summary>
    public InputQueue Input => UI.Queue;

    /// <summary>Pointer and key dispatch: pointer position, focused field, back key.</summary>
    public EventSystem EventSystem => UI.Events;

    /// <summary>Keys held, pressed and released this frame.</summary>
    public KeyboardState Keyboard => UI.Keyboard;

    /// <summary>The ordered sorting layers canvases refer to by name ("Default" first).</summary>
    public SortingLayers SortingLayers => UI.SortingLayers;
}
