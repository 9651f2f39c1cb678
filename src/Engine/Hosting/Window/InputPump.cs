using Blokari.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Turns the window's mouse, touch, keyboard and text input into the world's input events, in view
/// pixels with y up. Keys and text arrive as window events; pointers are polled once a frame.
/// </summary>
internal sealed class InputPump : IDisposable
{
    private readonly GameWindow _window;
    private readonly InputQueue _queue;
    private ViewFit _fit;
    private bool _mouseDown;
    private bool _mousePressing;
    private Point _lastMouse = new(int.MinValue, int.MinValue);
    private int _touchId = -1;

    public InputPump(GameWindow window, InputQueue queue)
    {
        _window = window;
        _queue = queue;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        window.TextInput += OnTextInput;
    }

    /// <summary>Reads pointers for this frame, placing them with the current fit of the view.</summary>
    public void Poll(ViewFit fit)
    {
        _fit = fit;
        PollTouch();
        PollMouse();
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

    private void PollMouse()
    {
        var mouse = Mouse.GetState(_window);
        var position = mouse.Position;
        var p = _fit.WindowToView(position.X, position.Y);
        if (position != _lastMouse)
        {
            _lastMouse = position;
            if (_touchId == -1) _queue.PointerMove(p);
        }
        bool down = mouse.LeftButton == ButtonState.Pressed;
        if (down == _mouseDown) return;
        _mouseDown = down;
        if (down)
        {
            // A press on the bars around the view is no press of the game's.
            if (_touchId != -1 || !_fit.Contains(p)) return;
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
    }
}
