/*
 * Drives toggles, a slider, a scroll view and an input field through simulated taps, drags and
 * keys on a headless host, then checks their state and the events they raise. Each test builds its
 * widget in a fresh UIScene by screen pixels, so the pointer positions follow from the rects given
 * there. Listeners append to a list, which lets a test check the order and number of events as
 * well as the final value. What is drawn, such as the caret, is read from the last frame and needs
 * a step after a change.
 */
using System.Numerics;
using Blokari.Engine.Input;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

public class UIWidgetTests
{
    /// <summary>A vertical scroll view at (100, 100) with a masked viewport and content of a height, top-aligned.</summary>
    internal static (ScrollRect scroll, RectTransform content) ScrollView(UIScene s, Vector2 size, float contentHeight)
    {
        // The image gives the view its rect, and the mask and scroll component sit on the same
        // object, so the view is its own viewport.
        var view = s.Image("scroll", new(100, 100), size, Color.gray);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = s.Rect("content", Vector2.Zero, new(size.X, contentHeight), view.transform);
        // Replaces the bottom-left anchor and pivot that Rect sets. With both at the top-left, an
        // anchored position of zero shows the top of the content, and y grows as the content is
        // pushed up.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        return (scroll, content);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_unless_it_allows_switching_off()
    {
        using var s = new UIScene();
        var group = new GameObject(s.World, "group").AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var t = s.Image($"t{i}", new(i * 200, 0), new(100, 100), Color.white).gameObject.AddComponent<Toggle>();
            t.group = group;
            // The listener captures a variable, not its value. Without this copy each listener
            // would share the loop's i and report 3.
            int n = i;
            t.onValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            toggles[i] = t;
        }
        s.Host.Step();
        Assert.True(toggles[0].isOn);   // a group that must keep one on starts with the first

        s.Host.Tap(toggles[2].transform);
        Assert.Equal([false, false, true], toggles.Select(t => t.isOn));
        // Tapping the toggle that is already on changes nothing while the group must keep one on,
        // and raises no event: the list below has no entry for it.
        s.Host.Tap(toggles[2].transform);
        Assert.True(toggles[2].isOn);
        group.allowSwitchOff = true;
        s.Host.Tap(toggles[2].transform);
        Assert.False(group.AnyTogglesOn());
        // The one switched off hears it before the one switched on.
        Assert.Equal(["0:True", "0:False", "2:True", "2:False"], changes);
    }

    [Fact]
    public void Slider_follows_the_pointer_over_its_area()
    {
        using var s = new UIScene();
        var slider = s.Add<Slider>("slider", new(100, 100), new(200, 20));
        var area = s.Rect("fillArea", Vector2.Zero, new(200, 20), slider.transform);
        // A zero size leaves the fill's extent to its anchors alone, which the slider moves.
        var fill = s.Add<Image>("fill", Vector2.Zero, Vector2.Zero, area).transform;
        slider.gameObject.AddComponent<Image>();   // takes the hits
        slider.fillRect = fill;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);

        // The area starts at x = 100 and is 200 wide, so 160 lies at 60 / 200 = 0.3, which is 3 of
        // 10.
        s.Host.Tap(new Vector2(160, 110));    // 30 % along
        Assert.Equal(3f, slider.value);
        // The press at 110 is 5 % along, or 0.5, which whole numbers turn into 0; that is the 0
        // looked for below. The drag ends beyond the right edge at 300, so the value stops at the
        // maximum.
        s.Host.Drag(new Vector2(110, 110), new Vector2(400, 110), frames: 4);
        Assert.Equal(10f, slider.value);
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);
        Assert.Equal(10f, heard[^1]);
        Assert.Contains(0f, heard);
    }

    [Theory]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Elastic)]
    public void Scroll_view_stays_within_its_content(MovementType movement)
    {
        using var s = new UIScene();
        // Content of 1000 in a view of 400 leaves 600 to scroll: y runs from 0 at the top to 600
        // at the bottom, while the normalized position runs from 1 down to 0.
        var (scroll, content) = ScrollView(s, new(400, 400), 1000);
        scroll.movementType = movement;
        s.Host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Pulling down at the top: clamped stops at once, elastic springs back.
        s.Host.Drag(new Vector2(200, 400), new Vector2(200, 200), frames: 4);
        // Gives the elastic view time to settle; the clamped one passes the same check.
        s.Host.Advance(2f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);

        // A long push up ends at the bottom of the content.
        s.Host.Drag(new Vector2(200, 110), new Vector2(200, 1500), frames: 4);
        // The drag covers 1390, far more than the 600 there is to scroll, so the end position
        // comes from the limit and not from the pointer.
        s.Host.Advance(3f);
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 2);

        // Setting the position moves the content at once, with no step between: half of 600 is
        // 300.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, content.anchoredPosition.Y, 1);
    }

    /// <summary>
    /// Recognises the caret by its width of 2 among the texture draws of the last frame, and
    /// returns null when there is none. Another image 2 wide in the scene would be mistaken for it.
    /// </summary>
    private static Rect? Caret(UIScene s)
    {
        foreach (var c in s.Host.LastFrame.Calls)
            if (c.Kind == Rendering.DrawKind.Texture && c.Local.width == 2) return c.WorldRect;
        return null;
    }

    [Fact]
    public void Input_field_takes_filtered_typing_while_focused()
    {
        using var s = new UIScene();
        s.World.Services.DefaultFont = UIScene.TestFont;
        var field = s.Image("field", new(100, 100), new(300, 60), Color.white).gameObject.AddComponent<InputField>();
        var label = s.Add<Text>("text", Vector2.Zero, new(300, 60), field.transform);
        // Lets the tap reach the field's image instead of the text lying over it.
        label.raycastTarget = false;
        var hint = s.Add<Text>("hint", Vector2.Zero, new(300, 60), field.transform);
        hint.raycastTarget = false;
        field.textComponent = label;
        field.placeholder = hint;
        field.contentType = ContentType.Alphanumeric;
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        s.Host.Type("ignored");
        Assert.Equal("", field.text);
        s.Host.Tap(field.transform);
        Assert.True(field.isFocused);
        // The hyphen is not alphanumeric and is dropped without using up the limit; a, b, c, 1 and
        // 2 fill the five places, so 3 is dropped too.
        s.Host.Type("ab-c123");
        Assert.Equal("abc12", field.text);
        Assert.Equal("abc12", label.text);
        Assert.False(hint.enabled);
        // The caret stands after the fifth character (size 14: 7 wide each) on the first line.
        var caret = Caret(s)!.Value;
        // The text starts at x = 100, and five characters of 7 put the caret at 135. Its top is
        // the field's top, 100 + 60, and its height a line of 1.2 × 14.
        Assert.Equal(135, caret.x, 0.001);
        Assert.Equal(160, caret.yMax, 0.001);
        Assert.Equal(16.8, caret.height, 0.001);
        s.Host.PressKey(Key.Backspace);
        Assert.Equal("abc1", field.text);
        s.Host.PressKey(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(["abc1"], ended);
        // The last frame may still hold the caret, so a new one is drawn before looking.
        s.Host.Step();
        Assert.Null(Caret(s));

        field.contentType = ContentType.IntegerNumber;
        field.text = "";
        Assert.True(hint.enabled);
        s.Host.Tap(field.transform);
        // A minus counts only in first place and letters do not count, which leaves "-123", within
        // the limit of five that still applies.
        s.Host.Type("-1-2a3");
        Assert.Equal("-123", field.text);
        s.Host.Tap(new Vector2(900, 900));  // a press elsewhere ends the edit
        Assert.Equal(["abc1", "-123"], ended);
    }
}
