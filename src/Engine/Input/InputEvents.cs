using System.Numerics;

namespace Blokari.Engine.Input;

/// <summary>Keys the game reacts to. Escape is the back key.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,
}

public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, Text, Scroll }

/// <summary>One input event: pointer positions are in view pixels with y up (the world's screen space); a scroll carries the wheel's movement.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key, char Character, Vector2 ScrollDelta = default);

/// <summary>
/// The queue hosts feed with raw input; the input system drains it at the start of each frame and
/// dispatches to the top-most raycast target. Thread-safe to push, drained on the main thread.
/// </summary>
public sealed class InputQueue
{
    private readonly object _gate = new();
    private readonly Queue<InputEvent> _events = new();

    public void PointerDown(Vector2 position) => Push(new(InputEventKind.PointerDown, position, Key.None, '\0'));
    public void PointerMove(Vector2 position) => Push(new(InputEventKind.PointerMove, position, Key.None, '\0'));
    public void PointerUp(Vector2 position) => Push(new(InputEventKind.PointerUp, position, Key.None, '\0'));
    public void KeyDown(Key key) => Push(new(InputEventKind.KeyDown, default, key, '\0'));
    public void KeyUp(Key key) => Push(new(InputEventKind.KeyUp, default, key, '\0'));
    /// <summary>A wheel movement over a point (y positive scrolls content down, as a wheel turned away).</summary>
    public void Scroll(Vector2 position, Vector2 delta) => Push(new(InputEventKind.Scroll, position, Key.None, '\0', delta));
    /// <summary>A typed character for the focused input field.</summary>
    public void Text(char c) => Push(new(InputEventKind.Text, default, Key.None, c));

    public void Push(InputEvent e)
    {
        lock (_gate) _events.Enqueue(e);
    }

    /// <summary>Takes the next event; false when the queue is empty.</summary>
    public bool TryTake(out InputEvent e)
    {
        lock (_gate) return _events.TryDequeue(out e);
    }
}
