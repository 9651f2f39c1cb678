namespace Blokari.Engine.Input;

/// <summary>Keys held now, and pressed or released during this frame's input.</summary>
public sealed class KeyboardState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private int _heldCount;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>True while any key is held.</summary>
    public bool AnyHeld => _heldCount > 0;

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
    }

    internal void Press(Key key)
    {
        // Key repeat sends further downs while held; only the first counts as pressed.
        if (_held[(int)key]) return;
        _down[(int)key] = true;
        _held[(int)key] = true;
        _heldCount++;
    }

    internal void Release(Key key)
    {
        if (!_held[(int)key]) return;
        _up[(int)key] = true;
        _held[(int)key] = false;
        _heldCount--;
    }
}

/// <summary>The current world's keys, under the engine's usual names.</summary>
public static class Keyboard
{
    public static bool GetKey(Key key) => World.Current.Keyboard.GetKey(key);
    public static bool GetKeyDown(Key key) => World.Current.Keyboard.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => World.Current.Keyboard.GetKeyUp(key);
}
