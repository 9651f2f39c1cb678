/*
 * Checks what the device helpers report for given settings. Each test builds an AdWorld from a
 * settings dictionary through World, which keeps it for Dispose, and then calls the static helpers
 * that read from that world. Covered are the advertising id and its fallback, the channel and
 * country, the caching of device data, and the handling of a launch from a notification.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.ads;
using Blokari.Game.Tests.util;
using Vexel.Device;

namespace Blokari.Game.Tests.device;

[Collection(MainThreadCollection.Name)]
public sealed class DeviceUtilsTests : IDisposable
{
    /// <summary>
    /// Stays null when a test fails before its world is built, hence the conditional call in
    /// Dispose.
    /// </summary>
    private AdWorld? _w;

    public void Dispose() => _w?.Dispose();

    private AdWorld World(Dictionary<string, string?> settings) => _w = new AdWorld(settings);

    /// <summary>
    /// The third case is not all zeros but holds a run of eight. The accepted id has runs of five
    /// and four zeros, so short runs must not trigger the fallback.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("00000000-0000-0000-0000-000000000000", true)]
    [InlineData("ab00000000cd", true)]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", false)]
    public void A_missing_or_placeholder_advertising_id_falls_back_to_the_installation_id(string gaid, bool fallsBack)
    {
        World(new() { ["Device:AdvertisingId"] = gaid });
        string installation = NativeBridge.Platform!.Device.InstallId;
        Assert.Equal(fallsBack ? installation : gaid, DeviceUtils.GetGaid());
        Assert.Equal(DeviceUtils.GetGaid(), DeviceHelper.GetToken());
        // The suffix is joined with an underscore when the flag is true and the suffix is not
        // empty; the other two combinations give the bare id.
        Assert.Equal(DeviceUtils.GetGaid(), DeviceUtils.GetDeviceIdfa(false, "x"));
        Assert.Equal(DeviceUtils.GetGaid(), DeviceUtils.GetDeviceIdfa(true, ""));
        Assert.Equal(DeviceUtils.GetGaid() + "_x", DeviceUtils.GetDeviceIdfa(true, "x"));
    }

    [Fact]
    public void The_channel_comes_from_the_metadata_setting_unless_forced_and_the_country_from_the_settings_or_culture()
    {
        World(new() { ["Device:MetaData:VX_CHANNEL"] = "store", ["Device:Country"] = "id" });
        Assert.Equal("store", DeviceUtils.GetChannel());
        // No metadata exists under this key, so the answer is "default". Once a channel is forced,
        // the same lookup returns the forced one.
        Assert.Equal("default", DeviceUtils.GetChannel("OTHER"));
        DeviceUtils.SetDefaultChannel("forced");
        Assert.Equal("forced", DeviceUtils.GetChannel("OTHER"));
        // The setting is "id" in lower case; the code is returned in capitals.
        Assert.Equal("ID", DeviceUtils.GetCountryCode());
        Assert.False(DeviceUtils.hasNotchInScreen());
        Assert.Equal("desktop", DeviceUtils.GetInstallSource().InstallingPackageName);
    }

    [Fact]
    public void Device_data_is_asked_anew_after_a_return_from_the_background()
    {
        var w = World(new());
        bool ready = false;
        DeviceUtils.Instance!.Init(false, () => ready = true);
        w.Main.PumpUntil(() => ready);
        var first = DeviceUtils.GetDeviceInfo();
        // Repeated calls share one cached object until the pause and resume below cause a new one
        // to be made.
        Assert.Same(first, DeviceUtils.GetDeviceInfo());
        w.World.NotifyPause(true);
        w.World.NotifyPause(false);
        w.Advance(0.2f);
        Assert.NotSame(first, DeviceUtils.GetDeviceInfo());
    }

    [Fact]
    public void A_launch_from_a_notification_is_logged_once_and_the_launch_clears_the_waiting_ones()
    {
        var w = World(new() { ["Notifications:ClickType"] = "2" });
        GooglePlayNotificationManager.Init();
        Assert.True(w.Main.Logged(LogLevel.Debug, "App come back from push notification. 2"));
        Assert.True(w.Main.Logged(LogLevel.Debug, "Init notification cleared"));
        // The click type was used up by Init, so a second check sees an ordinary return.
        GooglePlayNotificationManager.ChecClickNoticationType();
        Assert.True(w.Main.Logged(LogLevel.Debug, "App come back normal."));
    }
}
