namespace Vexel.Net;

public static class UserSetting
{
    /// <summary>The account token of the user record; empty before the first login.</summary>
    public static string Token => BlockManager.inst.UserData.token ?? string.Empty;
}
