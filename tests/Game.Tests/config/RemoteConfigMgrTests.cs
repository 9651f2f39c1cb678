/*
 * Checks that RemoteConfigMgr calls back exactly once whether the fetch succeeds, fails or is
 * throttled, and that it then hands out documents by suffix. Tests that fetch first point the
 * static RemoteConfigService.DefaultInstance at a local server or at an address that fails, and
 * then call InitAndWait. GetConfigJson returns null before Init, and afterwards the document or an
 * empty string, so a caller can tell "not ready" from "nothing there".
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel.Config;

namespace Blokari.Game.Tests.config;

[Collection(MainThreadCollection.Name)]
public sealed class RemoteConfigMgrTests : IDisposable
{
    private readonly MainThread _main = new();

    public void Dispose()
    {
        _main.Dispose();
    }

    /// <summary>
    /// Returns how often the callback ran. The three frames after the first call give a second one
    /// the chance to show up, so a result of 1 means once and not at least once.
    /// </summary>
    private int InitAndWait()
    {
        int finished = 0;
        RemoteConfigMgr.Instance.Init(() => finished++);
        _main.PumpUntil(() => finished > 0);
        _main.Host.StepFrames(3);
        return finished;
    }

    /// <summary>
    /// Dots become underscores, then "_cfg" and the suffix follow: "a.b.c" with "_ad" gives
    /// "a_b_c_cfg_ad". The suffix brings its own underscore, so an empty one leaves none at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData("com.blokari.game", "_100", "com_blokari_game_cfg_100")]
    [InlineData("a.b.c", "_ad", "a_b_c_cfg_ad")]
    [InlineData("blokari", "_white", "blokari_cfg_white")]
    [InlineData("com.blokari.game", "", "com_blokari_game_cfg")]
    public void Keys_are_the_package_id_with_underscores_then_cfg_then_the_suffix(string package, string suffix, string key)
    {
        Assert.Equal(key, RemoteConfigMgr.BuildKey(package, suffix));
    }

    [Fact]
    public void The_product_suffix_carries_the_version_number()
    {
        Assert.Equal("_100", RemoteConfigMgr.ProductSuffix);
        // The parts of the version are run together, so "1.2.3" becomes 123; the suffix is an
        // underscore followed by such a number.
        Assert.Equal(123, AppIdentity.ToVersionNumber("1.2.3"));
    }

    [Fact]
    public void Before_init_there_is_no_value()
    {
        Assert.Null(RemoteConfigMgr.Instance.GetConfigJson("_ad"));
    }

    [Fact]
    public void A_fetched_document_is_answered_by_suffix_after_init()
    {
        using var server = LocalHttpServer.Answering(200,
            """{"fetchTimeMs": 1766448000000, "values": {"com_blokari_game_cfg_ad": "{\"appKey\":\"r\"}", "com_blokari_game_cfg_100": "{}"}}""");
        RemoteConfigService.DefaultInstance = new RemoteConfigService(server.BaseUrl);
        Assert.Equal(1, InitAndWait());
        Assert.Equal("{\"appKey\":\"r\"}", RemoteConfigMgr.Instance.GetConfigJson("_ad"));
        Assert.Equal("{}", RemoteConfigMgr.Instance.GetConfigJson(RemoteConfigMgr.ProductSuffix));
        // The fetched document has no key for this suffix, so the answer is empty and not null.
        Assert.Equal(string.Empty, RemoteConfigMgr.Instance.GetConfigJson("_share"));
        Assert.True(_main.Logged(LogLevel.Debug, "[RemoteConfig] Fetch completed successfully!"));
        // fetchTimeMs counts milliseconds since 1970 in UTC: 1766448000000 is midnight on 23
        // December 2025.
        Assert.True(_main.Logged(LogLevel.Debug, "[RemoteConfig] Remote data loaded and ready (last fetch time 2025-12-23 00:00:00Z)."));
    }

    [Fact]
    public void Without_an_address_init_still_finishes_once_and_documents_are_empty()
    {
        RemoteConfigService.DefaultInstance = new RemoteConfigService(null);
        Assert.Equal(1, InitAndWait());
        Assert.Equal(string.Empty, RemoteConfigMgr.Instance.GetConfigJson("_ad"));
        Assert.True(_main.Logged(LogLevel.Debug, "[RemoteConfig] Fetching Finish With Status: Faulted"));
        Assert.True(_main.Logged(LogLevel.Debug, "[RemoteConfig] Fetch encountered an error."));
        Assert.True(_main.Logged(LogLevel.Debug, "[RemoteConfig] Fetch failed for unknown reason"));
        // The warning has to name the setting, so that a reader of the log knows which one to fill
        // in.
        Assert.True(_main.Logged(LogLevel.Warning, RemoteConfigService.UrlSetting));
    }

    [Fact]
    public void A_throttled_fetch_finishes_once_and_says_until_when()
    {
        // The header carries a date and not a number of seconds, and the log has to repeat that
        // same moment in UTC.
        using var server = new LocalHttpServer(ctx =>
        {
            ctx.Response.Headers["Retry-After"] = "Wed, 23 Dec 2026 01:00:00 GMT";
            return LocalHttpServer.Respond(ctx, 429, "");
        });
        RemoteConfigService.DefaultInstance = new RemoteConfigService(server.BaseUrl);
        Assert.Equal(1, InitAndWait());
        Assert.True(_main.Logged(LogLevel.Debug, "[RemoteConfig] Fetch throttled until 2026-12-23 01:00:00Z"));
    }

    [Fact]
    public void An_unreachable_service_finishes_once_with_empty_documents()
    {
        // Unlike a null address, this one lets a request start and then fail to connect; the
        // caller sees the same outcome, one callback and empty documents.
        RemoteConfigService.DefaultInstance = new RemoteConfigService(LocalHttpServer.UnreachableUrl());
        Assert.Equal(1, InitAndWait());
        Assert.Equal(string.Empty, RemoteConfigMgr.Instance.GetConfigJson("_ad"));
    }
}
