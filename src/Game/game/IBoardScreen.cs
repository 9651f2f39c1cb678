using Blokari.Engine;

namespace Blokari.Core;

/// <summary>The game screen as the board sees it: where flying tokens are drawn, and who hears that a level was passed.</summary>
public interface IBoardScreen
{
    RectTransform transform { get; }

    void OnLevelPass();
}
