/*
 * Forces the version check of a launched game by replacing its version config and calling
 * CheckForceUpdate by hand. One test follows the dialog through its button to the recorded URL and
 * the quit; the other makes sure no dialog comes up. The config is set only after hasInit, so that
 * the check runs on a finished launch.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Config;
using Vexel.UI;

namespace Blokari.Game.Tests.app;

/// <summary>The forced update on a desktop: the dialog names the version needed, its button opens the configured download page.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ForcedUpdateTests
{
    /// <summary>
    /// Expected whenever the download page is empty or is not an accepted web address.
    /// </summary>
    private const string Store = "market://details?id=com.blokari.game";

    /// <summary>
    /// Each row gives the needed version, the configured page, the URL that must open and the
    /// version the text must name. An empty version still brings the dialog, with null because
    /// there is nothing to name.
    /// </summary>
    [Theory]
    [InlineData("9.0.0", "https://blokari.example/download", "https://blokari.example/download", "9.0.0")]
    [InlineData("", "", Store, null)]
    [InlineData("9.0.0", "file:///etc/passwd", Store, "9.0.0")]
    [InlineData("9.0.0", "not a page", Store, "9.0.0")]
    public void The_update_button_opens_the_configured_page_or_else_the_store(string minVersion, string downloadUrl, string opened, string? named)
    {
        using var kit = new LaunchKit(new Dictionary<string, string?> { ["Backend:Url"] = "off", ["Ads:MREC_Lang:FillRate"] = "0" });
        kit.Until(() => LaunchKit.Game is not null && kit.App.hasInit, 30f, "the game screen");
        ProductManager.Config.versionConfig = new NewVersionConfig { isForceUpdate = true, minVersion = minVersion, downloadUrl = downloadUrl };
        kit.App.CheckForceUpdate();
        kit.Until(() => LaunchKit.Open<CommonDialogView>(UITypeDefine.NativeDialogView) is not null, 5f, "the update dialog");
        var dialog = LaunchKit.Open<CommonDialogView>(UITypeDefine.NativeDialogView)!;
        string text = dialog.txtContext!.text;
        Assert.Contains(AppIdentity.Version, text, StringComparison.Ordinal);
        if (named is not null) Assert.Contains(named, text, StringComparison.Ordinal);
        Assert.Equal(LangProxy.getText("BTN_UPDATE"), dialog.txtLeftBtn!.text);

        kit.Host.Tap(dialog.btnLeft!.transform);
        kit.Until(() => kit.OpenedUrls.Opened.Count > 0, 5f, "the page");
        Assert.Equal([opened], kit.OpenedUrls.Opened);
        kit.Until(() => kit.Host.World.IsQuitting, 5f, "the quit");
        // A warning is due only when a page was configured and turned down: the file: row gives
        // true, while the empty row also opens the store but gives false.
        bool refused = downloadUrl.Length > 0 && opened == Store;
        Assert.Equal(refused, kit.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("downloadUrl", StringComparison.Ordinal)));
    }

    /// <summary>
    /// One row equals the running version and one is below it, so the boundary itself counts as up
    /// to date.
    /// </summary>
    [Theory]
    [InlineData("1.0.0")]
    [InlineData("0.9.5")]
    public void A_player_who_has_the_needed_version_is_not_asked(string minVersion)
    {
        using var kit = new LaunchKit(new Dictionary<string, string?> { ["Backend:Url"] = "off", ["Ads:MREC_Lang:FillRate"] = "0" });
        kit.Until(() => LaunchKit.Game is not null && kit.App.hasInit, 30f, "the game screen");
        // The rows are chosen against this version; if it changes, they must be chosen anew.
        Assert.Equal("1.0.0", AppIdentity.Version);
        ProductManager.Config.versionConfig = new NewVersionConfig { isForceUpdate = true, minVersion = minVersion };
        kit.App.CheckForceUpdate();
        // One frame gives a wrongly requested dialog the chance to open before its absence is
        // checked.
        kit.Step();
        Assert.False(kit.App.isShowingUpdate);
        Assert.Null(LaunchKit.Open<CommonDialogView>(UITypeDefine.NativeDialogView));
    }
}
