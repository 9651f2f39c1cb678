namespace Vexel.UI;

/// <summary>The game screen.</summary>
public sealed class GameViewContext : BaseContext
{
    public static readonly UIType GameViewType = new("View/GameView", CanvansConfig.NORMAL_CANVANS_CONFIG);

    // The screen's template is code; it is registered before the first context can ask for it.
    static GameViewContext() => Blokari.Core.GameViewTemplate.Register();

    public GameViewContext() : base(GameViewType) { }
}
