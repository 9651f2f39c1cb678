/*
 * Checks values that the game derives from its settings: the links in Constant and the client
 * record that PelliqConfig writes as JSON. Each test creates a MainThread with its own settings
 * before it reads anything, and disposes it at the end.
 */
using System.Text.Json.Nodes;
using Blokari.Game.Tests.util;
using Vexel.Config;

namespace Blokari.Game.Tests.config;

[Collection(MainThreadCollection.Name)]
public sealed class ConstantTests
{
    [Fact]
    public void Links_come_from_the_settings_and_carry_the_time()
    {
        using var main = new MainThread(new Dictionary<string, string?>
        {
            [Constant.StaticHostSetting] = "https://static.example/",
            [Constant.PrivacyPolicySetting] = "https://example/privacy.html",
        });
        // The host setting already ends with a slash, and the rest of the path is joined to it
        // without a second one.
        Assert.Equal("https://static.example/RemoteConfig/com.blokari.game/notice.txt", Constant.linkDic[LinkUrl.提现规则]);
        // The number is appended as given after a question mark. A link without an address stays
        // empty and does not become "?1".
        Assert.Equal("https://example/privacy.html?1766448000000", Constant.LinkWithTime(LinkUrl.隐私协议, 1766448000000));
        Assert.Equal(string.Empty, Constant.LinkWithTime(LinkUrl.用户协议, 1)); // no setting: no link
        Assert.Equal(string.Empty, Constant.LinkWithTime(LinkUrl.None, 1));
    }

    [Fact]
    public void The_backend_client_record_has_the_built_in_values_and_the_configured_address()
    {
        using var main = new MainThread(new Dictionary<string, string?> { [PelliqConfig.RootUrlSetting] = "http://127.0.0.1:7000/" });
        var json = JsonNode.Parse(PelliqConfig.ToJson())!.AsObject();
        // The count notices a key that was added or dropped, which the checks by name below would
        // miss.
        Assert.Equal(11, json.Count);
        Assert.Equal("http://127.0.0.1:7000/", json["rootUrl"]!.GetValue<string>());
        Assert.Equal("quibly", json["channel"]!.GetValue<string>());
        Assert.Equal(int.MaxValue, json["RedrawDayLimitMax"]!.GetValue<int>());
        Assert.Equal(100.0, json["COIN_VALUE"]!.GetValue<double>());
        Assert.Equal(2, json["rewardInLimitedMode"]!.GetValue<int>());
        Assert.False(json["tokenUsePix"]!.GetValue<bool>());
    }
}
