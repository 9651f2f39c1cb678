/*
 * Checks how a text component breaks, places, colours and sizes its content, by reading the text
 * draws of a headless frame. Each test builds one text through Label, changes its settings, and
 * calls Runs, which steps the host and returns that frame's runs in draw order. A changed property
 * therefore shows in the next call to Runs, not in a list taken before. Expected positions and
 * widths come from the fixed headless metrics, so a change to those changes nearly every number
 * here.
 */
using System.Numerics;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

// Headless metrics: at size 10 a Latin character is 5 wide, a Chinese one 10, a line 12 tall.
public class UITextTests
{
    /// <summary>
    /// Places the text with its bottom-left corner at (100, 200). World y grows upwards, so the
    /// first line of upper-aligned text starts at 200 plus the height: 230 for a rect 30 tall, 250
    /// for one 50 tall.
    /// </summary>
    private static (UIScene s, Text text) Label(string content, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        using var s = new UIScene();
        var text = s.Add<Text>("label", new(100, 200), size);
        text.font = UIScene.TestFont;
        text.fontSize = 10;
        text.color = Color.white;
        text.alignment = alignment;
        text.text = content;
        return (s, text);
    }

    /// <summary>
    /// Steps one frame on every call, so two calls compare two separate frames. The order of the
    /// list is the draw order, which the outline test relies on.
    /// </summary>
    private static List<(string text, Vector2 topLeft, Color color)> Runs(UIScene s)
    {
        s.Host.Step();
        var list = new List<(string, Vector2, Color)>();
        foreach (var c in s.Host.LastFrame.Texts) list.Add((c.Text!, c.WorldTextTopLeft, c.Color));
        return list;
    }

    /// <summary>
    /// At 5 a character "hello world" takes 55 of 60 and " foo" no longer fits. "ok 你" takes 25 of
    /// 30, and another wide character would need 35. An empty line draws no run, so "a\n\nb" gives
    /// two.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 60f, new[] { "hello world", "foo" })]
    [InlineData("abcdefghijklmno", 30f, new[] { "abcdef", "ghijkl", "mno" })]
    [InlineData("你好世界", 25f, new[] { "你好", "世界" })]
    [InlineData("ok 你好", 30f, new[] { "ok 你", "好" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "b" })]
    public void Wraps_at_spaces_between_wide_characters_or_inside_a_long_word(string content, float width, string[] lines)
    {
        var (s, _) = Label(content, new(width, 200));
        var runs = Runs(s);
        Assert.Equal(lines, runs.Select(r => r.text));
    }

    [Fact]
    public void Lines_step_by_the_line_height_and_overflow_truncates_or_not()
    {
        // Each word is 15 wide and two words with their space 35, so a width of 20 puts one word
        // on a line. Two lines take 24 of the height of 30; a third would need 36 and is cut until
        // vertical overflow is allowed.
        var (s, text) = Label("aaa bbb ccc", new(20, 30));
        Assert.Equal([new Vector2(100, 230), new Vector2(100, 218)], Runs(s).Select(r => r.topLeft));
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, Runs(s).Count);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["aaa bbb ccc"], Runs(s).Select(r => r.text));
        // Eleven characters of 5 on one line, spaces included.
        Assert.Equal(55f, text.preferredWidth);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperRight, 80f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 19f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 38f)]
    [InlineData(TextAnchor.LowerRight, 80f, 38f)]
    public void Aligns_in_nine_ways(TextAnchor alignment, float right, float down)
    {
        // The text is 20 wide and 12 tall in a rect of 100 by 50, which leaves 80 across and 38
        // down. Centring takes half of each: 40 and 19.
        var (s, _) = Label("abcd", new(100, 50), alignment);
        var run = Assert.Single(Runs(s));
        Assert.Equal(new Vector2(100 + right, 250 - down), run.topLeft);
    }

    [Fact]
    public void Colour_tags_split_runs_and_fade_with_the_text()
    {
        // Covers a six-digit colour, an eight-digit one with alpha, a known tag that is dropped
        // and an unknown one that stays as text. "f" and "<foo>" share a colour, so they form one
        // run.
        var (s, text) = Label("a<color=#FF0000>bc</color>d<color=#00FF0080>e</color><b>f</b><foo>", new(500, 50));
        text.color = new Color(1, 1, 1, 0.5f);
        var runs = Runs(s);
        Assert.Equal(["a", "bc", "d", "e", "f<foo>"], runs.Select(r => r.text));
        // Tags take up no width: "bc" starts one character after "a", and "d" two characters after
        // "bc".
        Assert.Equal([100f, 105f, 115f, 120f, 125f], runs.Select(r => r.topLeft.X));
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].color);
        Assert.Equal(0f, runs[3].color.r);
        Assert.Equal(1f, runs[3].color.g);
        // The tag's alpha is multiplied by the text's own: 0x80 is 128, so 128 / 255 × 0.5 is
        // about 0.251.
        Assert.Equal(128 / 255f * 0.5f, runs[3].color.a, 4);
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[0].color);

        text.supportRichText = false;
        Assert.Equal(["a<color=#FF0000>bc</color>d<color=#00FF0080>e</color><b>f</b><foo>"], Runs(s).Select(r => r.text));
    }

    [Fact]
    public void Best_fit_shrinks_to_the_largest_size_that_fits()
    {
        var (s, text) = Label("abcdefghij", new(40, 100));
        // Keeps the ten characters on one line, so the width of 40 decides the size and not the
        // height.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 2;
        text.resizeTextMaxSize = 30;
        s.Host.Step();
        // Ten characters of half the size each fit in 40 at size 8.
        Assert.Equal(8f, text.cachedFontSize);
        Assert.Equal(8f, s.Host.LastFrame.Texts.Single().Size);
    }

    [Fact]
    public void Layout_is_kept_until_text_or_rect_change()
    {
        var (s, text) = Label("one two", new(100, 50));
        s.Host.Step();
        var first = s.Host.LastFrame.Texts.Single().Text;
        s.Host.Step();
        // Compares references, not contents: the second frame must hand over the very same string.
        Assert.Same(first, s.Host.LastFrame.Texts.Single().Text);
        // Only the rect changes here. "one two" is 35 wide, so at a width of 20 it has to break
        // into two lines.
        text.transform.sizeDelta = new Vector2(20, 50);
        s.Host.Step();
        Assert.Equal(2, s.Host.LastFrame.Texts.Count());
    }

    [Fact]
    public void Outline_draws_four_copies_in_its_colour_behind_every_run()
    {
        var (s, text) = Label("a<color=#FF0000>b</color>", new(100, 50));
        var outline = text.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.black;
        outline.effectDistance = new Vector2(2, 2);
        var runs = Runs(s);
        // Two runs with four copies and the text itself each make ten. The copies of both runs
        // come first, so no outline covers a neighbouring run's letters.
        Assert.Equal(10, runs.Count);
        Assert.All(runs.Take(8), r => Assert.Equal(Color.black, r.color));
        // The first copy is shifted by (+2, +2) from the run's own place at (100, 250).
        Assert.Equal(new Vector2(102, 252), runs[0].topLeft);
        Assert.Equal(new Vector2(103, 248), runs[7].topLeft);   // last copy (-2, -2) of the second run
        Assert.Equal([Color.white, Color.red], runs.Skip(8).Select(r => r.color));
    }
}
