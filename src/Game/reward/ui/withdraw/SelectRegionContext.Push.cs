/*
 * Opens the region window; the static constructor registers its templates before Push first runs.
 */
namespace Vexel.UI;

public partial class SelectRegionContext
{
    static SelectRegionContext() => SelectRegionWindowTemplate.Register();

    public static void Push() => ContextManager.PushContext(new SelectRegionContext());
}
