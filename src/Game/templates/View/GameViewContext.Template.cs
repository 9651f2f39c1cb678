using Blokari.Core;

namespace Vexel.UI;

public partial class GameViewContext
{
    // The screen's template is code; it is registered before the first context can ask for it.
    static GameViewContext() => GameViewTemplate.Register();
}
