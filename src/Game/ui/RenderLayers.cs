namespace Vexel.UI;

/// <summary>The game scene's render layers by name: "Default", "UI" (views and dialogs) and "OutUI" (behind full-screen screens).</summary>
public static class RenderLayers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int OutUI = 8;

    /// <summary>The layer number of a name; -1 for a name the scene does not have.</summary>
    public static int NameToLayer(string? name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        "OutUI" => OutUI,
        _ => -1,
    };
}
