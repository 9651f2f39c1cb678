using Vexel;
using Vexel.Prefs;

namespace Blokari;

/// <summary>
/// Tells the player once, in their language, that their progress cannot be saved and where; the game plays on.
/// Watched from the moment the game screen is up, so a failure at start-up is shown then and a later one at once.
/// The notice is a dialog that wraps its text and stays until the player has read it and tapped OK: a passing
/// tip was one line wider than the window and gone before it could be read.
/// </summary>
public static class SaveProblemNotice
{
    /// <summary>The language-table key of the notice; "%PATH%" stands for the folder.</summary>
    public const string TextKey = "LB_SAVE_FAILED";
    public const string TitleKey = "提示";
    public const string Source = "SaveFailed";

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
        Vexel.UI.NativeDialogContext.PushWithText(TitleKey, LangProxy.getText(TextKey, "PATH", folder), Source,
            txtLeftBtn: "LB_YES", txtRightBtn: "LB_NO", leftAction: Dismissed, enableCloseBtn: false, titleYes: false);

    // "OK" only closes the notice; the game plays on as before.
    private static void Dismissed() { }
}
