/*
 * Builds the desktop's services over one shared settings object, clock and log, and disposes of
 * them together; device, security and notification callbacks each run on their own service's
 * thread.
 */
using Blokari.NativeDesktop.Ads;
using Blokari.NativeDesktop.Device;
using Blokari.NativeDesktop.Notifications;
using Blokari.NativeDesktop.Security;

namespace Blokari.NativeDesktop;

/// <summary>The desktop's native side as one piece: the ad network, the device helper, the security check and notifications.</summary>
public sealed class NativePlatform : IDisposable
{
    public NativePlatform(NativeSettings settings, string dataDirectory, INativeClock clock, INativeLog log, Action<string>? openUrl = null,
        HttpMessageHandler? adServerHandler = null)
    {
        // Read before the first service thread starts, so options refused here leave nothing
        // running.
        var adOptions = AdNetworkOptions.Read(settings, DeviceHelperNative.CultureCountry());
        Clock = clock;
        // Comes before the security check, which reports the install time loaded here.
        Device = new DeviceHelperNative(settings, dataDirectory, clock, log, openUrl);
        Security = new SecurityApiNative(settings, clock, log, Device.InstalledAt);
        Notifications = new NotificationPlugin(settings, clock, log);
        Ads = new AdNetwork(adOptions, clock, log, adServerHandler);
    }

    public INativeClock Clock { get; }
    public AdNetwork Ads { get; }
    public DeviceHelperNative Device { get; }
    public SecurityApiNative Security { get; }
    public NotificationPlugin Notifications { get; }

    /// <summary>
    /// Callbacks still queued in Device, Security and Notifications are dropped; each may wait two
    /// seconds for its thread.
    /// </summary>
    public void Dispose()
    {
        Ads.Dispose();
        Device.Dispose();
        Security.Dispose();
        Notifications.Dispose();
    }
}
