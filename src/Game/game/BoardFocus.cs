using Blokari.Engine;
using Blokari.Engine.Input;

namespace Blokari.Core;

/// <summary>
/// Keyboard play: the arrow keys move a focus frame over the board, Enter or Space taps the focused cell.
/// The frame shows once a key is used and hides again when the pointer taps.
/// </summary>
public sealed class BoardFocus : Behaviour
{
    public RectTransform? frame;

    private GameController _board = null!;
    private int _x;
    private int _y;

    public int FocusX => _x;
    public int FocusY => _y;

    protected override void Awake() => _board = GetComponent<GameController>()!;

    protected override void Update()
    {
        var keys = World.Keyboard;
        if (World.EventSystem.isPointerDown && frame is not null) frame.gameObject.SetActive(false);
        int dx = 0, dy = 0;
        if (keys.GetKeyDown(Key.Left)) dx--;
        if (keys.GetKeyDown(Key.Right)) dx++;
        if (keys.GetKeyDown(Key.Up)) dy--;
        if (keys.GetKeyDown(Key.Down)) dy++;
        bool tap = keys.GetKeyDown(Key.Enter) || keys.GetKeyDown(Key.Space);
        if (dx == 0 && dy == 0 && !tap) return;
        bool wasShown = frame is not null && frame.gameObject.activeSelf;
        // The first key only shows where the focus is.
        if (wasShown || frame is null)
        {
            _x = Math.Clamp(_x + dx, 0, BoardRules.Size - 1);
            _y = Math.Clamp(_y + dy, 0, BoardRules.Size - 1);
        }
        PlaceFrame();
        if (tap && _board.GetPuzzleItem(_x, _y) is { } cell && IsTappable(cell)) _board.OnBlockClick(cell);
    }

    /// <summary>While the tutorial shows, only its lifted group can be tapped, as with the pointer.</summary>
    private bool IsTappable(BlockItem cell)
    {
        var guide = _board.GuideBlocks;
        if (guide.Count == 0) return true;
        for (int i = 0; i < guide.Count; i++)
            if (ReferenceEquals(guide[i], cell)) return true;
        return false;
    }

    private void PlaceFrame()
    {
        if (frame is null || _board.GetPuzzleItem(_x, _y) is not { } cell) return;
        frame.gameObject.SetActive(true);
        frame.position = cell.transform.position;
        frame.SetAsLastSibling();
    }
}
