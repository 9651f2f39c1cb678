namespace Vexel.UI;

public partial class ExitDialogContext
{
    public const string PageName = "ExitGame";

    /// <summary>Quits the application (the application manager installs it as it starts); while it is unset the quit is logged and nothing happens.</summary>
    public static Action? QuitApp { get; set; }

    /// <summary>
    /// Starts the game again as a first start in the same window (the application manager installs it); unset, the
    /// application quits instead, as a phone's would, to start afresh at its next launch.
    /// </summary>
    public static Action? StartAfresh { get; set; }

    /// <summary>The exit dialog: "continue" runs <paramref name="continueAction"/>, "exit" quits, closing runs <paramref name="closeAction"/>.</summary>
    public static ExitDialogContext OpenExitGame(Action? continueAction, Action? closeAction, string appendContext = "")
    {
        isOpenExit = true;
        var content = LangProxy.getText("LB_EXIT_INFO");
        if (!string.IsNullOrEmpty(appendContext)) content += "\n\n" + LangProxy.getText(appendContext);
        var context = new ExitDialogContext(PageName)
        {
            content = content,
            txtTitle = "LB_EXIT_TITLE",
            txtLeftBtn = "BTN_EXIT_NO",
            txtRightBtn = "BTN_EXIT_YES",
            leftAction = () =>
            {
                isOpenExit = false;
                continueAction?.Invoke();
            },
            rightAction = Quit,
            closeAction = () =>
            {
                isOpenExit = false;
                closeAction?.Invoke();
            },
            enableCloseBtn = false,
        };
        ContextManager.PushContext(context);
        return context;
    }

    private static void Quit()
    {
        if (QuitApp is { } quit) quit();
        else GameLog.Warning("ExitDialogContext: no quit handler is installed; the application keeps running");
    }
}
