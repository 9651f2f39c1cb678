/*
 * Checks the rules for a key text and IV pair: the key text must not be empty and the IV must be
 * exactly 16 bytes in UTF-8. A refused pair has to name the setting at fault.
 */
using UtilTool.Runtime;

namespace Blokari.Protocol.Tests.UtilTool;

public class CryptoSettingsTests
{
    private const string Iv16 = "0123456789abcdef";

    [Theory]
    [InlineData(null, Iv16, "Crypto:KeyText")]
    [InlineData("", Iv16, "Crypto:KeyText")]
    [InlineData("key", null, "Crypto:Iv")]
    [InlineData("key", "0123456789abcde", "Crypto:Iv")] // 15 bytes
    [InlineData("key", "0123456789abcdefg", "Crypto:Iv")] // 17 bytes
    [InlineData("key", "0123456789abcdeé", "Crypto:Iv")] // 16 characters, 17 bytes
    public void InvalidPairsNameTheSetting(string? key, string? iv, string setting)
    {
        // The lookup answers the key text for its own name and the IV for any other name.
        var error = Assert.Throws<ArgumentException>(() => CryptoSettings.Read(k => k == CryptoSettings.KeyTextKey ? key : iv));
        Assert.Contains(setting, error.Message);
    }

    [Fact]
    public void IvLengthCountsUtf8Bytes()
        => Assert.Equal("0123456789abcdé", new CryptoSettings("key", "0123456789abcdé").Iv); // 15 characters, 16 bytes

    [Fact]
    public void ToStringHidesTheSecrets()
        => Assert.DoesNotContain("secret", new CryptoSettings("secret", Iv16).ToString());
}
