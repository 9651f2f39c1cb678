namespace Blokari.Protocol;

/// <summary>The environment snapshot copied into every request. The int flags are 1 for true, 0 for false.</summary>
public sealed class SecurityInfo
{
    /// <summary>Operating-system release text.</summary>
    public string? sdkName;
    /// <summary>Operating-system API level.</summary>
    public int sdkVersion;
    public int isEmulator;
    public int isVirtual;
    public int isDevelperMode;
    public int isRoot;
    public string? carrierName;
    public string? carrierCode;
    public int isOpenVpn;
}
