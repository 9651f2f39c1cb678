/*
 * Gives each game screen context the same static UI type, named "GameView" from its path.
 */
namespace Vexel.UI;

/// <summary>The game screen.</summary>
public partial class GameViewContext : BaseContext
{
    public static readonly UIType GameViewType = new("View/GameView", CanvansConfig.NORMAL_CANVANS_CONFIG);

    public GameViewContext() : base(GameViewType) { }
}
