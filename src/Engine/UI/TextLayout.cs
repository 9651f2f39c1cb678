using System.Numerics;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.UI;

/// <summary>One stretch of a laid-out line in a single style; its top-left corner is measured from the rect's top-left, y down.</summary>
internal readonly record struct TextRun(string Text, Vector2 Offset, float Size, TextStyle Style);

/// <summary>What a text is laid out with.</summary>
internal readonly record struct TextSettings(
    string Text, Font Font, float Size, Vector2 Extents, TextAnchor Alignment, HorizontalWrapMode Horizontal,
    VerticalWrapMode Vertical, float LineSpacing, bool RichText, bool BestFit, int MinSize, int MaxSize, IFontMetrics Metrics);

/// <summary>
/// Breaks a text into lines (at spaces, and between Chinese or Japanese characters, when wrapping),
/// aligns them in the rect and cuts them into runs of one style each. Rebuilt only when its settings change.
/// </summary>
internal sealed class TextLayout
{
    private readonly TextBuffer _buffer = new();
    private readonly List<Line> _lines = new();
    private float[] _advance = new float[64];
    private TextSettings _settings;
    private bool _built;

    private readonly record struct Line(int Start, int End, float Width, float Height);

    public List<TextRun> Runs { get; } = new();

    /// <summary>The size the text was laid out at (differs from the asked size under best fit).</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float UnwrappedWidth { get; private set; }

    /// <summary>Height of all lines (before truncation) at the rect's width.</summary>
    public float TotalHeight { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>Where a caret after the last visible character goes: its top, from the rect's top-left (y down), and its height.</summary>
    public Vector2 CaretOffset { get; private set; }
    public float CaretHeight { get; private set; }

    /// <summary>Lays the text out unless the settings are those of the last layout.</summary>
    public void Ensure(in TextSettings s)
    {
        if (_built && s == _settings) return;
        _settings = s;
        _built = true;
        float size = s.Size;
        if (s.BestFit) size = FindBestFit(s);
        Break(s, size);
        EmitRuns(s);
    }

    private float FindBestFit(in TextSettings s)
    {
        int lo = Math.Max(1, s.MinSize), hi = Math.Max(lo, s.MaxSize);
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            Break(s, mid);
            bool fits = TotalHeight <= s.Extents.Y + 0.01f && (s.Horizontal == HorizontalWrapMode.Wrap || UnwrappedWidth <= s.Extents.X + 0.01f);
            if (fits) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void Break(in TextSettings s, float size)
    {
        FontSize = size;
        RichText.Parse(s.Text, s.RichText, size, _buffer);
        int n = _buffer.Length;
        if (_advance.Length < n) _advance = new float[Math.Max(n, _advance.Length * 2)];
        var chars = _buffer.Chars;
        for (int i = 0; i < n; i++)
            _advance[i] = chars[i] == '\n' ? 0 : s.Metrics.Measure(s.Font, _buffer.Styles[_buffer.StyleOf(i)].Size, chars.Slice(i, 1)).X;

        _lines.Clear();
        bool wrap = s.Horizontal == HorizontalWrapMode.Wrap;
        float max = s.Extents.X + 0.01f;
        float unwrapped = 0, raw = 0, width = 0;
        int start = 0, lastBreak = -1;
        for (int i = 0; i < n; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                AddLine(s, start, i);
                unwrapped = MathF.Max(unwrapped, raw);
                raw = width = 0;
                start = i + 1;
                lastBreak = -1;
                continue;
            }
            float w = _advance[i];
            raw += w;
            if (wrap && c != ' ' && i > start && width + w > max)
            {
                int at = lastBreak > start ? lastBreak : i;
                AddLine(s, start, at);
                start = at;
                while (start < i && chars[start] == ' ') start++;
                width = Sum(start, i);
                lastBreak = -1;
            }
            width += w;
            if (c == ' ' || Font.IsWide(c) || (i + 1 < n && Font.IsWide(chars[i + 1]))) lastBreak = i + 1;
        }
        AddLine(s, start, n);
        UnwrappedWidth = MathF.Max(unwrapped, raw);
        TotalHeight = HeightOf(_lines.Count, s.LineSpacing);
    }

    private void AddLine(in TextSettings s, int start, int end)
    {
        while (end > start && _buffer[end - 1] == ' ') end--;
        float height = 0;
        for (int i = start; i < end; i++) height = MathF.Max(height, s.Metrics.LineHeight(s.Font, _buffer.Styles[_buffer.StyleOf(i)].Size));
        if (end == start) height = s.Metrics.LineHeight(s.Font, FontSize);
        _lines.Add(new Line(start, end, Sum(start, end), height));
    }

    private float HeightOf(int lines, float spacing)
    {
        if (lines == 0) return 0;
        float h = 0;
        for (int i = 0; i < lines - 1; i++) h += _lines[i].Height * spacing;
        return h + _lines[lines - 1].Height;
    }

    private float Sum(int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += _advance[i];
        return w;
    }

    private void EmitRuns(in TextSettings s)
    {
        Runs.Clear();
        int visible = _lines.Count;
        if (s.Vertical == VerticalWrapMode.Truncate)
            while (visible > 0 && HeightOf(visible, s.LineSpacing) > s.Extents.Y + 0.01f) visible--;
        int a = (int)s.Alignment;
        float hf = (a % 3) * 0.5f, vf = (a / 3) * 0.5f;
        float y = (s.Extents.Y - HeightOf(Math.Max(visible, 1), s.LineSpacing)) * vf;
        if (visible == 0)
        {
            CaretHeight = s.Metrics.LineHeight(s.Font, FontSize);
            CaretOffset = new Vector2(s.Extents.X * hf, y);
            return;
        }
        for (int li = 0; li < visible; li++)
        {
            var line = _lines[li];
            float x = (s.Extents.X - line.Width) * hf;
            int runStart = line.Start;
            for (int i = line.Start; i <= line.End; i++)
            {
                if (i < line.End && _buffer.StyleOf(i) == _buffer.StyleOf(runStart)) continue;
                if (i > runStart)
                {
                    var style = _buffer.Styles[_buffer.StyleOf(runStart)];
                    float runHeight = s.Metrics.LineHeight(s.Font, style.Size);
                    // Runs of a smaller size sit on the line's bottom, roughly on its baseline.
                    Runs.Add(new TextRun(_buffer.Slice(runStart, i - runStart), new Vector2(x, y + line.Height - runHeight), style.Size, style));
                    x += Sum(runStart, i);
                }
                runStart = i;
            }
            CaretOffset = new Vector2(x, y);
            CaretHeight = line.Height;
            y += line.Height * s.LineSpacing;
        }
    }
}
