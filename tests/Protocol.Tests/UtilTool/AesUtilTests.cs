/*
 * Tests AesUtil with an explicit key text and IV, leaving the process-wide defaults alone. They
 * fix two ways of failing: decryptWithAES hands back its input when it cannot decrypt, while
 * TryDecrypt returns false. Cipher lengths and the derivation of the key from its text are pinned
 * as well.
 */
using System.Text;
using UtilTool.Runtime;

namespace Blokari.Protocol.Tests.UtilTool;

public class AesUtilTests
{
    private const string Key = "k3y.text-for:t";
    /// <summary>
    /// Sixteen characters of one UTF-8 byte each, which is the AES block size the IV must have.
    /// </summary>
    private const string Iv = "\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000a\u000b\u000c\u000d\u000e\u000f\u0010";

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NullAndEmptyPassThroughBothWays(string? message)
    {
        Assert.Equal(message, AesUtil.encryptWithAES(message, Key, Iv));
        Assert.Equal(message, AesUtil.decryptWithAES(message, Key, Iv));
    }

    [Theory]
    [InlineData("{\"code\":200,\"msg\":\"ok\",\"data\":null}")]
    [InlineData("not base64 !")]
    [InlineData("QUJD")] // valid Base64, but 3 bytes is no whole block
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")] // a whole block with bad padding
    public void DecryptReturnsInputOnFailure(string message)
        => Assert.Equal(message, AesUtil.decryptWithAES(message, Key, Iv));

    /// <summary>
    /// Padding always adds 1 to 16 bytes. So 15 bytes fill one block, 16 bytes in Base64 being 24
    /// characters, while 16 bytes need a second block, 32 bytes or 44 characters; 32 bytes become
    /// 48, or 64 characters.
    /// </summary>
    [Theory]
    [InlineData(15, 24)]
    [InlineData(16, 44)]
    [InlineData(1, 24)]
    [InlineData(32, 64)]
    public void CipherLengthFollowsBlocks(int messageBytes, int base64Chars)
        => Assert.Equal(base64Chars, AesUtil.encryptWithAES(new string('a', messageBytes), Key, Iv).Length);

    [Theory]
    [InlineData("hello")]
    [InlineData("过关红包 — ünïcödé ✓ 😀")]
    [InlineData("{\"version\":100,\"channel\":null}")]
    public void RoundTrips(string message)
    {
        string cipher = AesUtil.encryptWithAES(message, Key, Iv);
        Assert.NotEqual(message, cipher);
        Assert.Equal(message, AesUtil.decryptWithAES(cipher, Key, Iv));
        Assert.True(AesUtil.TryDecrypt(cipher, out string? plain, Key, Iv));
        Assert.Equal(message, plain);
    }

    [Fact]
    public void WrongKeyFailsStrictDecryptAndLeavesInputOnLenient()
    {
        string cipher = AesUtil.encryptWithAES("{\"a\":1,\"b\":\"long enough to span blocks\"}", Key, Iv);
        Assert.False(AesUtil.TryDecrypt(cipher, out _, "another key", Iv));
        Assert.Equal(cipher, AesUtil.decryptWithAES(cipher, "another key", Iv));
    }

    [Fact]
    public void KeyIsMd5OfKeyTextSoAnyLengthWorks()
    {
        string longKey = new('x', 100);
        string cipher = AesUtil.encryptWithAES("text", longKey, Iv);
        // Encrypting with the raw MD5 bytes must give the same cipher, which shows that a key text
        // of 100 characters is reduced to a 16-byte key.
        Assert.Equal(cipher, AESWithRawKey("text", MD5Util.MD5Byte(longKey, Encoding.UTF8)!));
        Assert.Equal("text", AesUtil.decryptWithAES(cipher, longKey, Iv));
    }

    /// <summary>
    /// Unlike undecryptable input, a wrong IV is a caller's mistake and must surface as an
    /// exception.
    /// </summary>
    [Fact]
    public void ExplicitIvOfWrongLengthReachesCaller()
        => Assert.ThrowsAny<Exception>(() => AesUtil.encryptWithAES("text", Key, "short"));

    private static string AESWithRawKey(string text, byte[] key) => AesUtil.AESEncrypt(text, key, Iv);
}
