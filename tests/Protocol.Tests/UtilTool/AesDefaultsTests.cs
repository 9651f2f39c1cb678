using System.Text.Json;
using UtilTool.Runtime;

namespace Blokari.Protocol.Tests.UtilTool;

/// <summary>
/// The only tests that touch the process-wide AES defaults: unconfigured behaviour must be seen before
/// configuration, so it is all one ordered test. No other test in this assembly calls Configure.
/// </summary>
public class AesDefaultsTests
{
    [Fact]
    public void UnconfiguredThenConfiguredFromShippedSettings()
    {
        var error = Assert.Throws<InvalidOperationException>(() => AesUtil.encryptWithAES("x"));
        Assert.Contains("Crypto:KeyText", error.Message);
        Assert.Contains("Crypto:Iv", error.Message);
        Assert.Equal("x", AesUtil.decryptWithAES("x"));
        Assert.Equal("", AesUtil.encryptWithAES(""));

        Assert.Throws<ArgumentException>(() => AesUtil.Configure("key", "fifteen bytes!!"));
        Assert.False(AesUtil.IsConfigured);

        CryptoSettings shipped = ShippedSettings();
        AesUtil.Configure(shipped.KeyText, shipped.Iv);
        AesUtil.Configure(shipped); // same pair again is harmless
        Assert.Throws<InvalidOperationException>(() => AesUtil.Configure("other key", shipped.Iv));

        Assert.Equal(shipped.KeyText, AesUtil.KEY);
        string cipher = AesUtil.encryptWithAES("默认 defaults");
        Assert.Equal(cipher, AesUtil.encryptWithAES("默认 defaults", shipped.KeyText, shipped.Iv));
        Assert.Equal("默认 defaults", AesUtil.decryptWithAES(cipher));

        // The static face and the envelope codec reach the cipher through the same object.
        Assert.Same(AesUtil.DefaultCipher, EnvelopeCodec.Default.Cipher);
        Assert.Equal(cipher, new EnvelopeCodec(shipped).EncipherRequestJson("默认 defaults"));
        Assert.Equal("默认 defaults", EnvelopeCodec.Default.DecodeRequestJson(cipher));
    }

    [Fact]
    public void ShippedDevelopmentPairMeetsTheRules()
    {
        CryptoSettings shipped = ShippedSettings();
        Assert.Equal(14, shipped.KeyText.Length);
        Assert.All(shipped.KeyText, c => Assert.True(char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || char.IsPunctuation(c) || char.IsSymbol(c), $"'{c}'"));
        Assert.Equal(16, shipped.Iv.Distinct().Count());
        Assert.All(shipped.Iv, c => Assert.InRange(c, '\u0000', '\u001f'));
    }

    private static CryptoSettings ShippedSettings()
    {
        // The file reaches this output through the project reference, as it reaches the game's and the services'.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName)));
        JsonElement crypto = doc.RootElement.GetProperty("Crypto");
        return CryptoSettings.Read(key => crypto.TryGetProperty(key.Split(':')[1], out JsonElement v) ? v.GetString() : null);
    }
}
