namespace Blokari.Engine.UI;

/// <summary>Immediate layout, for code that must read laid-out sizes in the same frame it changed them.</summary>
public static class LayoutRebuilder
{
    /// <summary>Runs the content size fitters and layout groups on and under the rect now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => layoutRoot.World.UI.Layout.RebuildNow(layoutRoot);

    /// <summary>Asks for the rect's layout to run again on this frame's layout pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var group = rect.gameObject.GetComponent<LayoutGroup>();
        if (group is not null) group.SetDirty();
        else rect.World.UI.Layout.MarkDirty();
    }
}
