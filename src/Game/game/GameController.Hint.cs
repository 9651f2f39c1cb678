using Blokari.Engine;

namespace Blokari.Core;

/// <summary>The hint: after five seconds without a touch the largest group pulses (the pulse rests with the other loops, see <see cref="DecorRest"/>).</summary>
public sealed partial class GameController
{
    private DecorRest _rest;

    protected override void Update()
    {
        if (_rest.Changed(World)) RestDecor(_rest.IsResting);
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

    private bool IsTouchHeld() => World.EventSystem.isPointerDown || World.Keyboard.AnyHeld;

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
            cell.PlayStopHintAnim(!_rest.IsResting);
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

    /// <summary>
    /// Stops or restarts the board's loops: the hinted group keeps its place but rests at full size, and the
    /// shimmers wait where their timers are.
    /// </summary>
    private void RestDecor(bool resting)
    {
        for (int i = 0; i < _hinted.Count; i++) _hinted[i].PlayStopHintAnim(!resting);
        if (!_built) return;
        for (int i = 0; i < _cells.Length; i++) _cells[i].RestShimmer(resting);
    }

    /// <summary>The cells pulsing now.</summary>
    public IReadOnlyList<BlockItem> HintedBlocks => _hinted;
}
