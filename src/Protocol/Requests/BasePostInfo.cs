using System.Globalization;

namespace Blokari.Protocol;

/// <summary>The fields every request carries; the JSON keys are the field names.</summary>
public class BasePostInfo
{
    private static PostCommon _common = new();

    /// <summary>The client's current common values, copied into each record when it is made.</summary>
    public static PostCommon Common
    {
        get => Volatile.Read(ref _common);
        set => Volatile.Write(ref _common, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public int version;
    public string? channel;
    public string? sdkName;
    public int sdkVersion;
    public int isEmulator;
    public int isVirtual;
    public int isDevelperMode;
    public int isRoot;
    public string? carrierName;
    public string? carrierCode;
    public int isOpenVpn;

    public static BasePostInfo NewInstance() => Fill(new BasePostInfo());

    /// <summary>"1.0.5" → 105; a text without digits gives 0.</summary>
    public static int VersionNumber(string? versionText)
    {
        string digits = (versionText ?? "").Replace(".", "", StringComparison.Ordinal);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>Fills the common fields of <paramref name="record"/> from <see cref="Common"/> and returns it.</summary>
    protected static T Fill<T>(T record) where T : BasePostInfo
    {
        PostCommon common = Common;
        record.version = common.Version;
        record.channel = common.Channel;
        if (common.Security is { } s)
        {
            record.sdkName = s.sdkName;
            record.sdkVersion = s.sdkVersion;
            record.isEmulator = s.isEmulator;
            record.isVirtual = s.isVirtual;
            record.isDevelperMode = s.isDevelperMode;
            record.isRoot = s.isRoot;
            record.carrierName = s.carrierName;
            record.carrierCode = s.carrierCode;
            record.isOpenVpn = s.isOpenVpn;
        }
        return record;
    }
}

/// <summary>Common fields plus the package and device identifiers.</summary>
public class BasePostInfoWithDeviceInfo : BasePostInfo
{
    public string? pkgName;
    public string? imei;
    public string? oaid;
    public string? androidId;
    public string? idfa;
    public string? idfv;

    /// <summary>Fills the common fields and the identifiers (empty text where absent).</summary>
    protected static T Fill<T>(T record, DeviceIds? deviceInfo) where T : BasePostInfoWithDeviceInfo
    {
        Fill(record);
        record.pkgName = Common.PackageName;
        record.imei = deviceInfo?.imei ?? "";
        record.oaid = deviceInfo?.oaid ?? "";
        record.androidId = deviceInfo?.anid ?? "";
        record.idfa = deviceInfo?.idfa ?? "";
        record.idfv = deviceInfo?.idfv ?? "";
        return record;
    }
}

/// <summary>Common fields plus the account's open id.</summary>
public class BasePostInfoWithOpenId : BasePostInfo
{
    public string? openId = "";

    public static new BasePostInfoWithOpenId NewInstance() => Fill(new BasePostInfoWithOpenId());
}
