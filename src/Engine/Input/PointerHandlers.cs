using System.Numerics;

namespace Blokari.Engine.Input;

/// <summary>
/// One pointer's state as handlers see it. The event system reuses a single instance; handlers read it
/// during the call and keep nothing of it.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Wheel movement of a scroll event (y up is away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>The object the pointer went down on (the raycast hit).</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (down handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object receiving drag events, or null.</summary>
    public GameObject? pointerDrag { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>False once a drag took over the press: releasing then clicks nothing.</summary>
    public bool eligibleForClick { get; internal set; }
    /// <summary>Set by a potential-drag handler that wants drags to start at once, with no threshold.</summary>
    public bool useDragThreshold { get; set; } = true;
}

public interface IEventSystemHandler { }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>A component that takes keyboard focus (an input field) while selected.</summary>
public interface IFocusHandler : IEventSystemHandler
{
    void OnFocus();
    void OnBlur();
    void OnKey(Key key);
    void OnCharacter(char c);
}
