/*
 * Turns marked-up text into plain characters that each carry an index into a list of styles, the
 * form TextLayout measures and cuts into runs. RichText.Parse refills a TextBuffer: style 0 is the
 * text's own look, an accepted colour or size tag appends a style, and a closing tag goes back to
 * the index saved on the buffer's stack.
 */
namespace Blokari.Engine.UI;

/// <summary>
/// The order matters: TextLayout takes value % 3 as the horizontal place and value / 3 as the
/// vertical one. MiddleRight is 5, giving 2 and 1, hence the factors 1 and 0.5.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>The look of a stretch of text: a colour from a tag (or the text's own) and a size.</summary>
internal readonly record struct TextStyle(bool HasColor, Color Color, float Size);

/// <summary>
/// Strips the rich-text tags the game uses — &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;size=N&gt;,
/// &lt;b&gt; and &lt;i&gt; with their closing tags — leaving the plain characters and a style per character.
/// A tag it does not know stays as text.
/// </summary>
internal static class RichText
{
    public static void Parse(string text, bool rich, float baseSize, TextBuffer into)
    {
        into.Clear();
        int style = into.AddStyle(new TextStyle(false, Color.white, baseSize));
        if (!rich)
        {
            for (int i = 0; i < text.Length; i++) into.Add(text[i], style);
            return;
        }
        var stack = into.StyleStack;
        // TextBuffer.Clear leaves this stack alone, so indexes saved by tags left open in the
        // previous text are dropped here.
        stack.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // With no '>' ahead, close is -1 and the '<' stays as text. After a refused tag
                // the scan resumes at the very next character.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), into, ref style, stack))
                {
                    i = close;
                    continue;
                }
            }
            into.Add(text[i], style);
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, TextBuffer into, ref int style, List<int> stack)
    {
        var current = into.Styles[style];
        if (tag is "b" or "i" or "/b" or "/i") return true;
        if (tag is "/color" or "/size")
        {
            // Either closing tag restores the style saved by the latest opening tag; with nothing
            // saved, the style stays and the tag is still stripped.
            if (stack.Count > 0) { style = stack[^1]; stack.RemoveAt(stack.Count - 1); }
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]);
            if (!Color.TryParseHtml(value, out var c) || value.IsEmpty || value[0] != '#') return false;
            stack.Add(style);
            // Copying the current style lets nested tags combine: a colour inside a size tag keeps
            // that size.
            style = into.AddStyle(current with { HasColor = true, Color = c });
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var size) || size <= 0)
                return false;
            stack.Add(style);
            style = into.AddStyle(current with { Size = size });
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}

/// <summary>Plain characters with a style index each; reused between layouts.</summary>
internal sealed class TextBuffer
{
    private char[] _chars = new char[64];
    private int[] _styleOf = new int[64];

    public int Length { get; private set; }
    public List<TextStyle> Styles { get; } = new();
    public List<int> StyleStack { get; } = new();
    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, Length);
    public char this[int i] => _chars[i];
    public int StyleOf(int i) => _styleOf[i];

    public void Clear()
    {
        // The arrays keep their capacity and old contents; only entries below Length are valid.
        Length = 0;
        Styles.Clear();
    }

    public int AddStyle(TextStyle s)
    {
        Styles.Add(s);
        return Styles.Count - 1;
    }

    public void Add(char c, int style)
    {
        if (Length == _chars.Length)
        {
            // Both arrays grow together, so one length check covers them. Growing replaces the
            // array, so a Chars span taken earlier no longer sees new characters.
            Array.Resize(ref _chars, Length * 2);
            Array.Resize(ref _styleOf, Length * 2);
        }
        _chars[Length] = c;
        _styleOf[Length] = style;
        Length++;
    }

    public string Slice(int start, int length) => new(_chars, start, length);
}
