namespace Vexel.Net;

/// <summary>The backend user data as the analytics adapters see it.</summary>
public sealed class PelliqData
{
    public bool isNewUser;
    public int userStatus;
    public string? userToken;
    public string? userType;
    public int redType;
    public long registTime;
    public string? wxOpenId;
    public string? invite_code;
    public string? channel;
    public string? userCountry;
}
