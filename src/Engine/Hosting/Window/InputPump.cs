using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blokari.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Turns the window's mouse, touch, keyboard and text input into the world's input events, in view
/// pixels with y up. Mouse buttons and the wheel are taken from SDL's events as they are queued, so a
/// click shorter than a frame is not lost; keys and text arrive as window events; the pointer's
/// position and touches are read once a frame. Window events that undo the window's picture are noted.
/// </summary>
internal sealed unsafe class InputPump : IDisposable
{
    // SDL_Event types and fields (SDL 2): the mouse button and wheel events' layouts.
    private const uint SdlMouseButtonDown = 0x401, SdlMouseButtonUp = 0x402, SdlMouseWheel = 0x403;
    private const uint SdlTouchMouseId = uint.MaxValue;
    // SDL_WINDOWEVENT and the kinds of it after which the window's picture must be painted again.
    private const uint SdlWindowEvent = 0x200;
    private const byte SdlWindowShown = 1, SdlWindowExposed = 3, SdlWindowResized = 5, SdlWindowSizeChanged = 6, SdlWindowMaximized = 8, SdlWindowRestored = 9;
    private const byte SdlButtonLeft = 1;
    // SDL_Event types from the keyboard's (0x300) up to the gestures' (0x8FF): what a person does.
    private const uint SdlFirstInputEvent = 0x300, SdlLastInputEvent = 0x8FF;

    private readonly GameWindow _window;
    private readonly InputQueue _queue;
    private GCHandle _self;
    private ViewFit _fit;
    private bool _mousePressing;
    private Point _lastMouse = new(int.MinValue, int.MinValue);
    private int _touchId = -1;
    private int _repaint;
    private long _lastInput = Stopwatch.GetTimestamp();

    public InputPump(GameWindow window, InputQueue queue, ViewFit fit)
    {
        _window = window;
        _queue = queue;
        _fit = fit;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        window.TextInput += OnTextInput;
        _self = GCHandle.Alloc(this);
        SdlNative.SDL_AddEventWatch(&OnSdlEvent, GCHandle.ToIntPtr(_self));
    }

    /// <summary>True once after the desktop showed, uncovered or resized the window (its picture may be gone).</summary>
    public bool TakeRepaint() => Interlocked.Exchange(ref _repaint, 0) == 1;

    /// <summary>How long ago the player last moved, pressed, scrolled, typed or touched, or the window came back into view.</summary>
    public TimeSpan SinceInput => Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastInput));

    /// <summary>Reads the pointer's position and the touches for this frame, with the current fit of the view.</summary>
    public void Poll(ViewFit fit)
    {
        _fit = fit;
        PollTouch();
        var position = Mouse.GetState(_window).Position;
        if (position == _lastMouse) return;
        _lastMouse = position;
        if (_touchId == -1) _queue.PointerMove(_fit.WindowToView(position.X, position.Y));
    }

    private void PollTouch()
    {
        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var p = _fit.WindowToView(t.Position.X, t.Position.Y);
            if (_touchId == -1 && t.State == TouchLocationState.Pressed && _fit.Contains(p))
            {
                // One finger acts as the pointer, as on a phone's single-touch UI.
                _touchId = t.Id;
                _queue.PointerDown(p);
            }
            else if (t.Id == _touchId && t.State == TouchLocationState.Moved) _queue.PointerMove(p);
            else if (t.Id == _touchId && t.State is TouchLocationState.Released or TouchLocationState.Invalid)
            {
                _touchId = -1;
                _queue.PointerUp(p);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static int OnSdlEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is InputPump pump) pump.OnSdlEvent((byte*)sdlEvent);
        }
        catch (Exception)
        {
            // Nothing may unwind into SDL; a lost input event is the lesser harm.
        }
        return 1;
    }

    private void OnSdlEvent(byte* e)
    {
        uint type = Read<uint>(e, 0);
        if (type is SdlWindowEvent or >= SdlFirstInputEvent and <= SdlLastInputEvent) Interlocked.Exchange(ref _lastInput, Stopwatch.GetTimestamp());
        if (type == SdlWindowEvent)
        {
            if (e[12] is SdlWindowShown or SdlWindowExposed or SdlWindowResized or SdlWindowSizeChanged or SdlWindowMaximized or SdlWindowRestored)
                Interlocked.Exchange(ref _repaint, 1);
        }
        else if (type is SdlMouseButtonDown or SdlMouseButtonUp)
        {
            if (Read<uint>(e, 12) == SdlTouchMouseId || e[16] != SdlButtonLeft) return;
            OnMouseButton(type == SdlMouseButtonDown, Read<int>(e, 20), Read<int>(e, 24));
        }
        else if (type == SdlMouseWheel && Read<uint>(e, 12) != SdlTouchMouseId)
        {
            float flip = Read<uint>(e, 24) == 1 ? -1f : 1f;
            var delta = new System.Numerics.Vector2(Read<float>(e, 28), Read<float>(e, 32)) * flip;
            var p = _fit.WindowToView(Read<int>(e, 36), Read<int>(e, 40));
            if (_fit.Contains(p)) _queue.Scroll(p, delta);
        }
    }

    private static T Read<T>(byte* e, int offset) where T : unmanaged => Unsafe.ReadUnaligned<T>(e + offset);

    private void OnMouseButton(bool down, int x, int y)
    {
        var p = _fit.WindowToView(x, y);
        if (down)
        {
            // A press on the bars around the view is no press of the game's.
            if (_touchId != -1 || _mousePressing || !_fit.Contains(p)) return;
            _mousePressing = true;
            _queue.PointerDown(p);
        }
        else if (_mousePressing)
        {
            _mousePressing = false;
            _queue.PointerUp(p);
        }
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var key = Map(e.Key);
        if (key != Key.None) _queue.KeyDown(key);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        var key = Map(e.Key);
        if (key != Key.None) _queue.KeyUp(key);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Backspace, Enter and Tab also arrive here; they reach the game as keys instead.
        if (!char.IsControl(e.Character)) _queue.Text(e.Character);
    }

    internal static Key Map(XnaKeys key)
    {
        if (key >= XnaKeys.A && key <= XnaKeys.Z) return Key.A + (key - XnaKeys.A);
        if (key >= XnaKeys.D0 && key <= XnaKeys.D9) return Key.D0 + (key - XnaKeys.D0);
        if (key >= XnaKeys.NumPad0 && key <= XnaKeys.NumPad9) return Key.D0 + (key - XnaKeys.NumPad0);
        if (key >= XnaKeys.F1 && key <= XnaKeys.F12) return Key.F1 + (key - XnaKeys.F1);
        return key switch
        {
            XnaKeys.Escape => Key.Escape,
            XnaKeys.Enter => Key.Enter,
            XnaKeys.Space => Key.Space,
            XnaKeys.Back => Key.Backspace,
            XnaKeys.Delete => Key.Delete,
            XnaKeys.Tab => Key.Tab,
            XnaKeys.Left => Key.Left,
            XnaKeys.Right => Key.Right,
            XnaKeys.Up => Key.Up,
            XnaKeys.Down => Key.Down,
            XnaKeys.Home => Key.Home,
            XnaKeys.End => Key.End,
            XnaKeys.LeftShift => Key.LeftShift,
            XnaKeys.RightShift => Key.RightShift,
            XnaKeys.LeftControl => Key.LeftControl,
            XnaKeys.RightControl => Key.RightControl,
            _ => Key.None,
        };
    }

    public void Dispose()
    {
        _window.KeyDown -= OnKeyDown;
        _window.KeyUp -= OnKeyUp;
        _window.TextInput -= OnTextInput;
        if (!_self.IsAllocated) return;
        SdlNative.SDL_DelEventWatch(&OnSdlEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}
