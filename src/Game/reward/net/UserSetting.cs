namespace Vexel.Net;

public static class UserSetting
{
    /// <summary>The account token of the user record; empty before the first login.</summary>
    public static string Token => BlockManager.inst.UserData.token ?? string.Empty;

    /// <summary>The player id of the token (empty before the first login): what events and screens carry in its place.</summary>
    public static string PlayerId => Blokari.Protocol.PlayerIds.Of(Token);
}
