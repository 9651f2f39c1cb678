using Blokari.Engine;
using Blokari.Engine.Input;

namespace Blokari.Core;

/// <summary>The hint: after five seconds without a touch the largest group pulses.</summary>
public sealed partial class GameController
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    protected override void Update()
    {
        if (isHinting || IsTouchHeld())
        {
            noTouchTime = 0f;
            return;
        }
        noTouchTime += World.Time.deltaTime;
        if (noTouchTime >= HintIdleSeconds)
        {
            noTouchTime = 0f;
            HintBlock();
        }
    }

    private bool IsTouchHeld()
    {
        if (World.EventSystem.isPointerDown) return true;
        var keys = World.Keyboard;
        for (int i = 0; i < AllKeys.Length; i++)
            if (keys.GetKey(AllKeys[i])) return true;
        return false;
    }

    /// <summary>Pulses a largest group; with no group left the hint stays marked without a pulse.</summary>
    public void HintBlock()
    {
        isHinting = true;
        if (!_built) return;
        var groups = GetBlockGroup();
        int largest = groups.IndexOfLargest();
        if (largest < 0) return;
        var cells = groups[largest];
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = _cells[cells[i]];
            cell.PlayStopHintAnim(true);
            _hinted.Add(cell);
        }
    }

    /// <summary>Stops every pulse, puts every picture back to full size and clears the hint.</summary>
    public void StopHint()
    {
        if (_built)
            for (int i = 0; i < _cells.Length; i++) _cells[i].PlayStopHintAnim(false);
        _hinted.Clear();
        isHinting = false;
    }

    /// <summary>The cells pulsing now.</summary>
    public IReadOnlyList<BlockItem> HintedBlocks => _hinted;
}
