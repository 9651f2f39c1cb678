using Blokari.Engine.Resources;

namespace Blokari.Core;

/// <summary>The board's measures and its templates: the cell, the removal burst and the idle shimmer.</summary>
public static class BoardTemplates
{
    /// <summary>Side of a cell slot in layout units; ten of them make the 1020-unit board.</summary>
    public const float CellSize = 102f;

    /// <summary>Side of a block picture inside its slot.</summary>
    public const float PictureSize = 100f;

    public static Template Cell => BlockItemTemplate.Register();
    public static Template RemoveEffect => BlockRemoveEffectTemplate.Register();
    public static Template Shimmer => BlockShimmerTemplate.Register();
}
