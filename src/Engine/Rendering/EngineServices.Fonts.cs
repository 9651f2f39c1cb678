using Blokari.Engine.Rendering;

namespace Blokari.Engine.Platform;

/// <summary>The text services: font metrics of the host's rasteriser and the font texts use when they name none.</summary>
public sealed partial class EngineServices
{
    public IFontMetrics Fonts { get; init; } = new HeadlessFontMetrics();

    /// <summary>The font of texts that set none; the game sets it once its font is loaded.</summary>
    public Font? DefaultFont { get; set; }
}
