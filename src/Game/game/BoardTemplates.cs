using Blokari.Engine.Resources;

namespace Blokari.Core;

/// <summary>The board's templates: the cell, the removal burst and the idle shimmer.</summary>
public static class BoardTemplates
{
    /// <summary>Side of a cell slot in layout units; ten of them make the 1020-unit board.</summary>
    public const float CellSize = 102f;

    /// <summary>Side of a block picture inside its slot.</summary>
    public const float PictureSize = 100f;

    public static Template Cell => Templates.Find(BlockItem.TemplatePath) ?? Register(BlockItem.TemplatePath);
    public static Template RemoveEffect => Templates.Find(BlockRemoveEffect.TemplatePath) ?? Register(BlockRemoveEffect.TemplatePath);
    public static Template Shimmer => Templates.Find(BlockShimmer.TemplatePath) ?? Register(BlockShimmer.TemplatePath);

    private static Template Register(string path) => path switch
    {
        BlockItem.TemplatePath => Templates.Register(path, w => BlockItem.Build(w, PictureSize)),
        BlockRemoveEffect.TemplatePath => Templates.Register(path, BlockRemoveEffect.Build),
        BlockShimmer.TemplatePath => Templates.Register(path, BlockShimmer.Build),
        _ => throw new ArgumentOutOfRangeException(nameof(path), path, "Not a board template."),
    };
}
