using System.Globalization;
using Blokari.Protocol;

namespace Vexel.Net;

/// <summary>
/// What the backend client asks of the device: identifiers, install channel and country. The device layer
/// installs its own implementation; until then <see cref="DesktopClientDevice"/> answers.
/// </summary>
public interface IClientDevice
{
    /// <summary>The advertising identifier read with (usePix, pix); empty when the device has none.</summary>
    string GetAdvertisingId(bool usePix, string pix);

    /// <summary>The engine's device identifier; empty when there is none.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>The phone identifier of the device helper.</summary>
    string PhoneId { get; }

    DeviceIds Ids { get; }

    /// <summary>The install channel of the application metadata key "VX_CHANNEL"; "default" when absent.</summary>
    string Channel { get; }

    /// <summary>The device's two-letter country code.</summary>
    string Country { get; }
}

/// <summary>A desktop has no advertising or phone ids: only its country (from the culture) and the default channel.</summary>
public sealed class DesktopClientDevice : IClientDevice
{
    public string GetAdvertisingId(bool usePix, string pix) => string.Empty;
    public string DeviceUniqueIdentifier => string.Empty;
    public string PhoneId => string.Empty;
    public DeviceIds Ids { get; } = new(string.Empty, string.Empty, string.Empty, string.Empty, string.Empty);
    public string Channel => "default";

    public string Country
    {
        get
        {
            try
            {
                return new RegionInfo(CultureInfo.CurrentCulture.Name).TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return "US";
            }
        }
    }
}
