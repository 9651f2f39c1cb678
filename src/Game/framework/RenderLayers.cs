namespace Vexel.UI;

/// <summary>
/// The game scene's render layers by name: "Default", "UI" (views and dialogs), "OutUI" (views while a
/// full-screen screen is on top) and the layers screens put effects and forward elements on.
/// </summary>
public static class RenderLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int OutUI = 8;
    public const int ForwardUI = 9;
    public const int DialogUI = 10;
    public const int ForwardEffect = 11;

    /// <summary>The layer number of a name; -1 for a name the scene does not have.</summary>
    public static int NameToLayer(string? name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        "OutUI" => OutUI,
        "ForwardUI" => ForwardUI,
        "DialogUI" => DialogUI,
        "ForwardEffect" => ForwardEffect,
        _ => -1,
    };
}
