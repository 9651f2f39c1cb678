using Vexel;
using Vexel.Prefs;

namespace Blokari;

/// <summary>
/// Tells the player once, in their language, that their progress cannot be saved and where; the game plays on.
/// Watched from the moment the game screen is up, so a failure at start-up is shown then and a later one at once.
/// </summary>
public static class SaveProblemNotice
{
    /// <summary>The language-table key of the notice; "%PATH%" stands for the folder.</summary>
    public const string TextKey = "LB_SAVE_FAILED";

    public const float Seconds = 6f;

    public static void Watch(PrefsManager store)
    {
        if (store.CannotSaveIn is { } folder)
        {
            Show(folder);
            return;
        }
        store.CannotSave += Show;
    }

    private static void Show(string folder) =>
        ContextManagerEx.PushTip(LangProxy.getText(TextKey, "PATH", folder), Seconds);
}
