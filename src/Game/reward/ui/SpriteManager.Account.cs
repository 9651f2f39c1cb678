using Blokari.Protocol;
using Vexel.Net;
using Vexel.Payment;
using Vexel.Prefs;
using Vexel.UI;

namespace Vexel;

/// <summary>The account moving between installations: the old one starts afresh, the new one takes the account over.</summary>
public sealed partial class SpriteManager
{
    /// <summary>The services' answer to a start with the token of an account that moved to another installation.</summary>
    public const int AccountMovedCode = 90030;

    public const string RestoredTitle = "txt_account_binding";
    public const string RestoredText = "txt_account_restored";
    public const string RestoredSource = "账号恢复";

    private Action<object?>? _onServerError;

    /// <summary>Listens for the services saying this installation's account has moved (the error dialog tells the player).</summary>
    private void ListenForMovedAccount()
    {
        _onServerError ??= OnServerError;
        Message.AddListener(Net.MsgType.RED_HTTP_ERROR, _onServerError);
    }

    private void OnServerError(object? payload)
    {
        if (payload is IReadOnlyDictionary<string, object?> reply && reply.TryGetValue("code", out var code) && code is AccountMovedCode)
            StartAsNewPlayer();
    }

    /// <summary>
    /// The account lives on elsewhere: what this installation kept of it goes (the user record, the withdrawal data,
    /// the progress), and it logs in as a new player on a later frame, once the failed start has ended. What belongs
    /// to the installation stays.
    /// </summary>
    private static void StartAsNewPlayer()
    {
        GameLog.Warning("SpriteManager: this installation's account has moved to another one; it starts as a new player");
        ForgetAccountKeys();
        PrefsManager.inst.DeleteKey(PrefsKeys.KEY_PELLIQUSERINFO);
        PrefsManager.inst.DeleteKey(PrefsKeys.KEY_ACCOUNT_BOUND);
        GameData.ForgetProgress();
        BlockManager.inst.ForgetAccount();
        Loom.QueueOnMainThread(() => BlockManager.inst.Login());
    }

    /// <summary>The withdrawal data of the account this installation held: its slot table and its payout history.</summary>
    private static void ForgetAccountKeys()
    {
        var store = PrefsManager.inst;
        store.DeleteKey(PrefsKeys.KEY_REDRAW_INFO);
        store.DeleteKey(PrefsKeys.historyKey);
        store.ManualySave();
    }

    /// <summary>
    /// A recovered account becomes this installation's: its token replaces the one held, its progress replaces the
    /// local one, the withdrawal data of the account left behind goes, and the game starts again in the same window
    /// as the recovered account (where no restart is installed, it quits, to log in as it at the next start).
    /// </summary>
    public static void TakeOverRecoveredAccount(string token, string? gameData)
    {
        ForgetAccountKeys();
        CarriedProgress.Apply(gameData);
        BlockManager.inst.ForgetAccount();
        BlockManager.inst.UserData.token = token;
        BlockManager.inst.SaveData();
        CarriedProgress.IsBound = true;
        NativeDialogContext.PushWithText(RestoredTitle, RestoredText, RestoredSource, txtLeftBtn: "BTN_CONFIRM",
            leftAction: StartAsRecovered, enableCloseBtn: false);
    }

    private static void StartAsRecovered()
    {
        if (ExitDialogContext.StartAfresh is { } afresh) afresh();
        else ExitDialogContext.QuitApp?.Invoke();
    }
}
