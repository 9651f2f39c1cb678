/*
 * Tests the hash, XOR, DES, Base64 and random string helpers, each on its own and without shared
 * state. Hashes are compared with published vectors, while the reversible helpers are run forward
 * and back. Several cases pin behaviour that callers could not guess from the signatures, such as
 * null results, clamped lengths and exact error messages.
 */
using System.Text;
using UtilTool.Runtime;

namespace Blokari.Protocol.Tests.UtilTool;

public class HashAndXorTests
{
    // RFC 1321, appendix A.5
    [Theory]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5VectorsInBothCasesAndLengths(string input, string lowerHex)
    {
        string upper = lowerHex.ToUpperInvariant();
        Assert.Equal(lowerHex, MD5Util.GetMD5Hash(input));
        Assert.Equal(upper, MD5Util.MD5Encrypt(input));
        Assert.Equal(upper, MD5Util.MD5Encrypt(input, Encoding.UTF8));
        // A length of 16 gives the first 16 hex digits, whereas 8 is not treated as a length to
        // cut to and gives the full 32 digits.
        Assert.Equal(upper[..16], MD5Util.MD5Encrypt(input, 16));
        Assert.Equal(upper, MD5Util.MD5Encrypt(input, 8));
        Assert.Equal(Convert.FromHexString(lowerHex), MD5Util.MD5Byte(input, Encoding.UTF8));
    }

    [Fact]
    public void Md5OfEmptyInput()
    {
        // For empty or null text these methods return null instead of a hash. GetMD5Hash differs
        // and hashes the empty input.
        Assert.Null(MD5Util.MD5Encrypt(""));
        Assert.Null(MD5Util.MD5Encrypt(null, 16));
        Assert.Null(MD5Util.MD5Byte("", Encoding.UTF8));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", MD5Util.GetMD5Hash("")); // RFC 1321 empty vector
    }

    /// <summary>
    /// The quick form changes at most the first 220 bytes. Of 300 bytes the last 80 stay as they
    /// were, and a buffer of 100 is changed completely.
    /// </summary>
    [Theory]
    [InlineData(300, 220)]
    [InlineData(100, 100)]
    [InlineData(220, 220)]
    public void QuickXorChangesOnlyTheLeadingBytes(int size, int changed)
    {
        byte[] input = new byte[size];
        byte[] output = EncryptionUtil.GetQuickXorBytes(input, [0xFF])!;
        // The input must still be all zeros, so the result was written to another array.
        Assert.All(input, b => Assert.Equal(0, b));
        Assert.Equal(changed, output.Count(b => b == 0xFF));
        Assert.All(output.Skip(changed), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// A negative length, or one beyond the buffer as 99 is here, means the whole buffer; 0 changes
    /// nothing. The three-byte code starts over at index 3, where 0x04 meets 0x10 again.
    /// </summary>
    [Theory]
    [InlineData(-1, new byte[] { 0x01 ^ 0x10, 0x02 ^ 0x20, 0x03 ^ 0x30, 0x04 ^ 0x10, 0x05 ^ 0x20 })]
    [InlineData(99, new byte[] { 0x01 ^ 0x10, 0x02 ^ 0x20, 0x03 ^ 0x30, 0x04 ^ 0x10, 0x05 ^ 0x20 })]
    [InlineData(2, new byte[] { 0x01 ^ 0x10, 0x02 ^ 0x20, 0x03, 0x04, 0x05 })]
    [InlineData(0, new byte[] { 0x01, 0x02, 0x03, 0x04, 0x05 })]
    public void XorRepeatsTheCodeAndIsItsOwnInverse(int length, byte[] expected)
    {
        byte[] buffer = [1, 2, 3, 4, 5];
        byte[] code = [0x10, 0x20, 0x30];
        EncryptionUtil.GetSelfXorBytes(buffer, code, length);
        Assert.Equal(expected, buffer);
        EncryptionUtil.GetSelfXorBytes(buffer, code, length);
        Assert.Equal([1, 2, 3, 4, 5], buffer);
    }

    [Fact]
    public void XorRejectsMissingCodeAndIgnoresMissingBuffer()
    {
        // The messages are compared whole, so adding a parameter name to the exception, which .NET
        // appends to the message, would break this test.
        Assert.Equal("Code is invalid.", Assert.Throws<ArgumentException>(() => EncryptionUtil.GetXorBytes([1], null)).Message);
        Assert.Equal("Code length is invalid.", Assert.Throws<ArgumentException>(() => EncryptionUtil.GetSelfXorBytes([1], [])).Message);
        // With both arguments missing the result is null and not an exception, so the buffer is
        // checked before the code.
        Assert.Null(EncryptionUtil.GetXorBytes(null, null));
        EncryptionUtil.GetSelfXorBytes(null, null);
    }

    [Theory]
    [InlineData("hello DES")]
    [InlineData("十四个字 ✓")]
    [InlineData("")]
    public void DesRoundTrips(string text)
    {
        byte[] key = "8bytekey"u8.ToArray(), iv = "iv8bytes"u8.ToArray();
        string cipher = DESUtil.DESEncrypt(text, key, iv);
        Assert.Equal(0, Convert.FromBase64String(cipher).Length % 8);
        Assert.Equal(text, DESUtil.DESDecrypt(cipher, key, iv));
    }

    [Fact]
    public void DesDropsALeadingByteOrderMark()
    {
        byte[] key = "8bytekey"u8.ToArray(), iv = "iv8bytes"u8.ToArray();
        using var des = System.Security.Cryptography.DES.Create();
        // The cipher is built with the platform's DES directly, in CBC mode with its default
        // padding, so that the plain bytes are certain to begin with the byte order mark.
        des.Key = key;
        byte[] withBom = [.. Encoding.UTF8.Preamble, .. "abc"u8];
        string cipher = Convert.ToBase64String(des.EncryptCbc(withBom, iv));
        Assert.Equal("abc", DESUtil.DESDecrypt(cipher, key, iv));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain text")]
    [InlineData("双重 Base64")]
    public void DoubleBase64RoundTrips(string text)
    {
        string encoded = GameUtil.Base64Encode(text);
        // The inner Base64 text is itself encoded as UTF-8 bytes and turned into Base64 again.
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(text)))), encoded);
        Assert.Equal(text, GameUtil.Base64Decode(encoded));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(64)]
    public void RandomStringsHaveTheirLengthAndAlphabet(int length)
    {
        string any = RandomStringBuilderUtil.Create(length), digits = RandomStringBuilderUtil.CreateNum(length);
        // A negative length counts as zero and gives an empty string rather than an exception.
        Assert.Equal(Math.Max(0, length), any.Length);
        Assert.Equal(Math.Max(0, length), digits.Length);
        Assert.All(any, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.All(digits, c => Assert.True(char.IsAsciiDigit(c)));
    }
}
