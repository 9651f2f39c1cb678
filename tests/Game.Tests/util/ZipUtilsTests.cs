/*
 * Checks that ZipUtils.gzip turns a text into Base64 which ungzip turns back, that null and empty
 * texts come through unchanged, and that undecodable text yields an empty text.
 */
using Vexel;

namespace Blokari.Game.Tests.util;

public class ZipUtilsTests
{
    [Theory]
    [InlineData("a")]
    [InlineData("{\"level\":12,\"items\":{\"2\":3}}")]
    [InlineData("领取红包 — ünïcødé 🎁")]
    [InlineData("line\nbreaks\r\nand\ttabs")]
    public void Ungzip_inverts_gzip(string text)
    {
        string packed = ZipUtils.gzip(text)!;
        Assert.NotEqual(text, packed);
        // The result is dropped because the call itself is the check: it throws FormatException
        // when packed is not Base64.
        Convert.FromBase64String(packed);
        Assert.Equal(text, ZipUtils.ungzip(packed));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Null_and_empty_pass_through(string? text)
    {
        Assert.Equal(text, ZipUtils.gzip(text));
        Assert.Equal(text, ZipUtils.ungzip(text));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAECAwQF")] // Base64, but not a gzip stream
    public void Undecodable_text_gives_the_empty_text(string text)
    {
        Assert.Equal(string.Empty, ZipUtils.ungzip(text));
    }
}
