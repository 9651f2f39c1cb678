using Blokari.Engine.Resources;

namespace Vexel.UI;

// The views' templates are code; each is registered before the first context of its view can ask for it
// (classes with a static constructor of their own register from a static field).

public partial class TipContext
{
    internal static readonly Template Template = TipViewTemplate.Register();
}

public partial class LoadingTipContext
{
    internal static readonly Template Template = LoadingTipViewTemplate.Register();
}

public partial class InputMaskContext
{
    static InputMaskContext() => InputMaskViewTemplate.Register();
}

public partial class InputDialogContext
{
    static InputDialogContext() => InputDialogViewTemplate.Register();
}

public partial class NativeDialogContext
{
    internal static readonly Template Template = CommonDialogTemplate.Register();
}
