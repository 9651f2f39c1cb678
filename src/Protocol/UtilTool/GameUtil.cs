using System.Text;

namespace UtilTool.Runtime;

/// <summary>Double Base64 of UTF-8 text (standard alphabet, padded, no line breaks).</summary>
public static class GameUtil
{
    public static string Base64Encode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        string once = Convert.ToBase64String(Encoding.UTF8.GetBytes(str));
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(once));
    }

    /// <exception cref="FormatException">Either round is not valid Base64.</exception>
    public static string Base64Decode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        string once = Encoding.UTF8.GetString(Convert.FromBase64String(str));
        return Encoding.UTF8.GetString(Convert.FromBase64String(once));
    }
}
