using Vexel.Analytics;
using Vexel;

namespace Blokari.Core;

/// <summary>The tutorial: the first group is lifted above the guide layer's dimming, with the hand on its last block.</summary>
public sealed partial class GameController
{
    /// <summary>The blocks lifted into the guide layer (the first group), in discovery order.</summary>
    public IReadOnlyList<BlockItem> GuideBlocks => _guideBlocks;

    private bool _guidePassed;

    public void ShowGuide()
    {
        if (GameData.HasFinishGuide || !_built || guideLayer is null) return;
        AnalyticsTool.inst.EventBuild("Guide_Show");
        guideLayer.SetActive(true);
        _guideBlocks.Clear();
        var groups = GetBlockGroup();
        if (groups.Count == 0) return;
        var first = groups[0];
        for (int i = 0; i < first.Length; i++)
        {
            var cell = _cells[first[i]];
            cell.transform.SetParent(guideLayer.transform, worldPositionStays: true);
            _guideBlocks.Add(cell);
        }
        if (guideHand is not null)
        {
            guideHand.position = _guideBlocks[^1].transform.position;
            guideHand.SetAsLastSibling();
        }
    }

    public void HideGuide()
    {
        // Remembered here as well: without stored data the flag would not stick, and every tap would re-dress the tutorial board.
        _guidePassed = true;
        AnalyticsTool.inst.EventBuild("Guide_Pass");
        GameData.HasFinishGuide = true;
        guideLayer?.SetActive(false);
        for (int i = _guideBlocks.Count - 1; i >= 0; i--)
        {
            var t = _guideBlocks[i].transform;
            t.SetParent(boardLayout, worldPositionStays: true);
            t.SetAsFirstSibling();
        }
        _guideBlocks.Clear();
        RefreshPanel(false);
    }
}
