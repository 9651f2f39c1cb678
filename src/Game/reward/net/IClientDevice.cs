using Blokari.Protocol;
using Vexel.Device;

namespace Vexel.Net;

/// <summary>What the backend client asks of the device: identifiers, install channel and country.</summary>
public interface IClientDevice
{
    /// <summary>The advertising identifier read with (usePix, pix); the device's unique id stands in for a placeholder.</summary>
    string GetAdvertisingId(bool usePix, string pix);

    /// <summary>The installation's device identifier; empty when there is none.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>The phone identifier of the device helper.</summary>
    string PhoneId { get; }

    DeviceIds Ids { get; }

    /// <summary>The install channel of the application metadata key "VX_CHANNEL"; "default" when absent.</summary>
    string Channel { get; }

    /// <summary>The device's two-letter country code.</summary>
    string Country { get; }
}

/// <summary>The device as <see cref="DeviceUtils"/> reports it (empty values while the native side is absent).</summary>
public sealed class DeviceUtilsClient : IClientDevice
{
    private DeviceIds? _ids;

    public string GetAdvertisingId(bool usePix, string pix) => DeviceUtils.GetDeviceIdfa(usePix, pix);
    public string DeviceUniqueIdentifier => DeviceUtils.DeviceUniqueIdentifier;
    public string PhoneId => DeviceUtils.GetPhoneId();
    public string Channel => DeviceUtils.GetChannel();
    public string Country => DeviceUtils.GetCountryCode();

    public DeviceIds Ids => _ids ??= Read();

    private static DeviceIds Read()
    {
        DeviceInfo info = DeviceUtils.GetDeviceInfo();
        return new DeviceIds(info.imei, info.oaid, info.anid, info.idfa, info.idfv);
    }
}
