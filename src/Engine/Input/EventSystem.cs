using System.Numerics;

namespace Blokari.Engine.Input;

/// <summary>
/// Drains the world's input queue at the start of each frame and dispatches it: pointer down, up and
/// click to the top-most raycast target (bubbling to the nearest ancestor with a handler), drags to the
/// nearest drag handler once the pointer moved past the threshold, wheel scrolls, keys to the keyboard
/// state, the back key (Escape) to <see cref="BackKeyPressed"/>, typing to the focused field.
/// A click fires on release over the object that took the press, unless a drag took over.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly World _world;
    private readonly InputQueue _queue;
    private readonly KeyboardState _keyboard;
    private readonly IPointerTargets _targets;
    private readonly InputActivity _activity;
    private readonly PointerEventData _pointer = new();

    internal EventSystem(World world, InputQueue queue, KeyboardState keyboard, IPointerTargets targets, InputActivity activity)
    {
        _world = world;
        _queue = queue;
        _keyboard = keyboard;
        _targets = targets;
        _activity = activity;
    }

    /// <summary>The current world's event system.</summary>
    public static EventSystem current => World.Current.EventSystem;

    /// <summary>Where the pointer is, in view pixels (y up).</summary>
    public Vector2 pointerPosition { get; private set; }

    public bool isPointerDown { get; private set; }

    /// <summary>Pixels the pointer must move after a press before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The component holding keyboard focus (an input field), or null.</summary>
    public IFocusHandler? focused { get; private set; }

    /// <summary>Raised when the back key (Escape) is pressed.</summary>
    public event Action? BackKeyPressed;

    FramePhase IFrameSystem.Phase => FramePhase.Input;

    void IFrameSystem.Run(World world)
    {
        _keyboard.BeginFrame();
        bool prepared = false;
        while (_queue.TryTake(out var e))
        {
            if (!prepared)
            {
                // Objects made since the last frame are placed before anything is hit-tested against them.
                _targets.BeforeHitTests(world);
                prepared = true;
            }
            _activity.Noted();
            try
            {
                Dispatch(e);
            }
            catch (Exception ex)
            {
                _world.Services.Log.Exception(ex);
            }
        }
        if (isPointerDown || _keyboard.AnyHeld) _activity.Noted();
    }

    /// <summary>The top-most object under a screen point that takes pointer hits, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => _targets.Raycast(screenPoint);

    public bool IsPointerOverGameObject() => Raycast(pointerPosition) is not null;

    /// <summary>Moves keyboard focus (null clears it); the old holder hears blur, the new one focus.</summary>
    public void SetFocus(IFocusHandler? handler)
    {
        if (ReferenceEquals(handler, focused)) return;
        var old = focused;
        focused = handler;
        old?.OnBlur();
        if (ReferenceEquals(focused, handler)) handler?.OnFocus();
    }

    private void Dispatch(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown: PointerDown(e.Position); break;
            case InputEventKind.PointerMove: PointerMove(e.Position); break;
            case InputEventKind.PointerUp: PointerUp(e.Position); break;
            case InputEventKind.Scroll: Scroll(e.Position, e.ScrollDelta); break;
            case InputEventKind.KeyDown:
                _keyboard.Press(e.Key);
                if (e.Key == Key.Escape) BackKeyPressed?.Invoke();
                focused?.OnKey(e.Key);
                break;
            case InputEventKind.KeyUp: _keyboard.Release(e.Key); break;
            case InputEventKind.Text: focused?.OnCharacter(e.Character); break;
        }
    }

    private void PointerDown(Vector2 p)
    {
        if (isPointerDown) PointerUp(pointerPosition);
        pointerPosition = p;
        isPointerDown = true;
        var hit = Raycast(p);
        var d = _pointer;
        d.position = d.pressPosition = p;
        d.delta = Vector2.Zero;
        d.scrollDelta = Vector2.Zero;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pointerPressRaycast = hit;

        var focus = FindHandlerObject<IFocusHandler>(hit);
        SetFocus(focus is null ? null : FirstHandler<IFocusHandler>(focus));

        var press = ExecuteHierarchy<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        d.pointerPress = press ?? FindHandlerObject<IPointerClickHandler>(hit);
        d.pointerDrag = FindHandlerObject<IDragHandler>(hit);
        Execute<IInitializePotentialDragHandler>(d.pointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void PointerMove(Vector2 p)
    {
        var d = _pointer;
        d.delta = p - pointerPosition;
        d.position = p;
        pointerPosition = p;
        if (!isPointerDown || d.pointerDrag is null) return;
        if (!d.dragging && (!d.useDragThreshold || Vector2.Distance(p, d.pressPosition) >= dragThreshold))
        {
            Execute<IBeginDragHandler>(d.pointerDrag, static (h, e) => h.OnBeginDrag(e));
            d.dragging = true;
            if (d.pointerPress != d.pointerDrag)
            {
                // The drag takes the press over: the pressed object is released and will not click.
                Execute<IPointerUpHandler>(d.pointerPress, static (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                d.pointerPress = null;
            }
        }
        if (d.dragging) Execute<IDragHandler>(d.pointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void PointerUp(Vector2 p)
    {
        if (!isPointerDown) return;
        if (p != pointerPosition) PointerMove(p);
        var d = _pointer;
        d.position = p;
        Execute<IPointerUpHandler>(d.pointerPress, static (h, e) => h.OnPointerUp(e));
        var clickHere = FindHandlerObject<IPointerClickHandler>(Raycast(p));
        if (d.eligibleForClick && d.pointerPress is not null && d.pointerPress == clickHere)
            Execute<IPointerClickHandler>(clickHere, static (h, e) => h.OnPointerClick(e));
        if (d.dragging) Execute<IEndDragHandler>(d.pointerDrag, static (h, e) => h.OnEndDrag(e));
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        isPointerDown = false;
    }

    private void Scroll(Vector2 p, Vector2 delta)
    {
        pointerPosition = p;
        _pointer.position = p;
        _pointer.scrollDelta = delta;
        ExecuteHierarchy<IScrollHandler>(Raycast(p), static (h, e) => h.OnScroll(e));
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? from, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandlerObject<T>(from);
        Execute(target, call);
        return target;
    }

    /// <summary>Calls every live handler of type T on the object.</summary>
    private void Execute<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try
            {
                call(handler, _pointer);
            }
            catch (Exception ex)
            {
                _world.Services.Log.Exception(ex);
            }
        }
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of type T.</summary>
    internal static GameObject? FindHandlerObject<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t is not null; t = t.parent)
            if (FirstHandler<T>(t.gameObject) is not null) return t.gameObject;
        return null;
    }

    private static T? FirstHandler<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T h && IsLive(components[i])) return h;
        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
