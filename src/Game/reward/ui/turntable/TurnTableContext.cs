/*
 * Ties the wheel dialog to its template, which the static constructor registers before any context
 * is created.
 */
namespace Vexel.UI;

/// <summary>The lucky wheel.</summary>
public partial class TurnTableContext : BaseContext
{
    public static readonly UIType TurntableView = new("View/TurntableView", CanvansConfig.DIALOG_CANVANS_CONFIG);

    static TurnTableContext() => TurntableViewTemplate.Register();

    public TurnTableContext() : base(TurntableView) { }
}
