using System.Security.Cryptography;

namespace UtilTool.Runtime;

/// <summary>Random texts of digits and letters; every draw is independent and uniform.</summary>
public static class RandomStringBuilderUtil
{
    private const string Digits = "0123456789";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private static readonly string[] Classes = [Digits, Lower, Upper];

    /// <summary>Each position first draws a class (digit, lower-case, upper-case) uniformly, then a character within it.</summary>
    public static string Create(int length)
    {
        if (length <= 0)
            return string.Empty;
        return string.Create(length, 0, static (chars, _) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                string cls = Classes[RandomNumberGenerator.GetInt32(Classes.Length)];
                chars[i] = cls[RandomNumberGenerator.GetInt32(cls.Length)];
            }
        });
    }

    public static string CreateNum(int length)
        => length <= 0 ? string.Empty : RandomNumberGenerator.GetString(Digits, length);
}
