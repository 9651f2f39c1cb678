/*
 * Feeds simulated pointer and key input through the host and checks who receives it. Buttons
 * append their name to a shared list when clicked, so its content and order tell which button won
 * each tap. The tests cover hit testing through overlapping objects, groups, masks and canvases,
 * then dragging, the back key and the idle timer. PointerDown and PointerUp are followed by a Step
 * so that a frame sees them, whereas Tap and Drag can be checked straight away.
 */
using System.Numerics;
using Blokari.Engine.Input;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

public class UIInputTests
{
    [Theory]
    [InlineData(150f, 150f, new[] { "a" })]   // down and up on the button
    [InlineData(450f, 150f, new string[0])]   // released over another button
    [InlineData(150f, 800f, new string[0])]   // released over nothing
    public void Click_fires_only_when_released_over_the_pressed_button(float upX, float upY, string[] expected)
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        s.Button("a", new(100, 100), new(100, 100), clicks);
        s.Button("b", new(400, 100), new(100, 100), clicks);
        s.Host.PointerDown(new Vector2(150, 150));
        // Press and release get a frame each, so the press is settled on button a before the
        // pointer moves elsewhere.
        s.Host.Step();
        s.Host.PointerUp(new Vector2(upX, upY));
        s.Host.Step();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Pressing_nothing_then_releasing_on_a_button_clicks_nothing()
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        s.Button("a", new(100, 100), new(100, 100), clicks);
        s.Host.PointerDown(new Vector2(500, 500));
        s.Host.Step();
        // The release lands on the button, but the press began on empty space, so there is no
        // pressed button to match it.
        s.Host.PointerUp(new Vector2(150, 150));
        s.Host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Clicks_bubble_from_a_child_graphic_to_the_nearest_button()
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        var button = s.Button("a", new(100, 100), new(100, 100), clicks);
        // The icon covers 110 to 130 on both axes, so the tap at 115 hits the icon first and the
        // click has to climb to its parent button.
        s.Image("icon", new(10, 10), new(20, 20), Color.red, button.transform);
        s.Host.Tap(new Vector2(115, 115));
        Assert.Equal(["a"], clicks);
    }

    [Fact]
    public void Non_interactable_buttons_groups_and_inactive_objects_take_no_click()
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        var below = s.Button("below", new(100, 100), new(100, 100), clicks);
        var top = s.Button("top", new(100, 100), new(100, 100), clicks);
        var at = new Vector2(150, 150);

        top.interactable = false;
        s.Host.Tap(at);            // the disabled button still takes the hit
        top.interactable = true;
        var group = top.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        // A group that is not interactable still blocks the ray, so nothing reaches the button
        // below. Only turning off blocksRaycasts lets the hit through.
        s.Host.Tap(at);
        group.blocksRaycasts = false;
        s.Host.Tap(at);            // passes through to the button below
        top.gameObject.SetActive(false);
        below.enabled = false;
        s.Host.Tap(at);            // a disabled button component ignores the click
        Assert.Equal(["below"], clicks);
        // Disabling the button component does not remove its object from hit testing; the raycast
        // still finds it even though no click was recorded.
        Assert.Equal(below.gameObject, s.World.EventSystem.Raycast(at));
    }

    [Fact]
    public void A_button_scaled_to_nothing_takes_no_hit_anywhere()
    {
        // Hiding by a zero scale must not turn the rect into one that covers every point.
        using var s = new UIScene();
        var clicks = new List<string>();
        s.Button("below", new(0, 0), new(600, 600), clicks);
        var hidden = s.Button("hidden", new(400, 400), new(100, 100), clicks);
        hidden.transform.localScale = Vector3.Zero;
        // The first point is far from the hidden button and the second is inside the area it would
        // cover at full scale. Both must reach the button below.
        s.Host.Tap(new Vector2(50, 50));
        s.Host.Tap(new Vector2(450, 450));
        Assert.Equal(["below", "below"], clicks);
    }

    [Fact]
    public void A_canvas_whose_raycaster_is_off_lets_hits_through_to_the_canvas_below()
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        s.Button("below", new(0, 0), new(100, 100), clicks);
        var over = s.NewCanvas("over", order: 1);
        s.Button("over", new(0, 0), new(100, 100), clicks, over.transform);
        s.Host.Tap(new Vector2(50, 50));
        // The first tap shows that the upper canvas takes hits as created; adding a disabled
        // raycaster is enough to take the whole canvas out of hit testing.
        over.gameObject.AddComponent<GraphicRaycaster>().enabled = false;
        s.Host.Tap(new Vector2(50, 50));
        Assert.Equal(["over", "below"], clicks);
    }

    [Fact]
    public void A_mask_clips_the_hits_of_its_children()
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        s.Button("behind", new(0, 0), new(1000, 1000), clicks);
        var viewport = s.Rect("viewport", new(100, 100), new(200, 200));
        viewport.gameObject.AddComponent<RectMask2D>();
        // The viewport spans 100 to 300 in y, and the item, placed relative to it, spans 250 to
        // 450. Only 250 to 300 is both inside the mask and on the item, so y 400 goes to the
        // button behind and y 280 to the item.
        s.Button("item", new(0, 150), new(200, 200), clicks, viewport);
        s.Host.Tap(new Vector2(150, 400));   // the item's part outside the mask
        s.Host.Tap(new Vector2(150, 280));   // inside
        Assert.Equal(["behind", "item"], clicks);
    }

    [Fact]
    public void Back_key_is_heard_as_an_event_and_as_a_key_down_for_one_frame()
    {
        using var s = new UIScene();
        int backs = 0;
        s.World.EventSystem.BackKeyPressed += () => backs++;
        var probe = new GameObject(s.World, "probe").AddComponent<KeyProbe>();
        s.Host.PressKey(Key.Escape);
        s.Host.Step();
        Assert.Equal(1, backs);
        // Two entries after a single Step mean PressKey runs a frame of its own: the key reads as
        // newly down in that one and not in the next.
        Assert.Equal([true, false], probe.Downs);
        Assert.False(s.World.Keyboard.GetKey(Key.Escape));
    }

    /// <summary>
    /// Records, once per Update, whether Escape went down in that frame, so a test can see how many
    /// frames the key-down lasts.
    /// </summary>
    private sealed class KeyProbe : Behaviour
    {
        public readonly List<bool> Downs = new();
        protected internal override void Update() => Downs.Add(Keyboard.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Dragging_a_scroll_view_takes_the_press_from_its_button()
    {
        using var s = new UIScene();
        var clicks = new List<string>();
        var (_, content) = UIWidgetTests.ScrollView(s, new(400, 400), 2000);
        // The content is 2000 high, so this button fills its top 200 units, where the drag begins.
        s.Button("item", new(0, 1800), new(400, 200), clicks, content);
        s.Host.Drag(new Vector2(200, 300), new Vector2(200, 450), frames: 5);
        Assert.Empty(clicks);
        Assert.True(content.anchoredPosition.Y > 100);
        Assert.Equal(new Vector2(200, 450), s.World.EventSystem.pointerPosition);
        Assert.False(s.World.EventSystem.isPointerDown);
    }

    [Fact]
    public void Seconds_since_input_count_on_the_world_clock_and_a_held_press_or_key_is_input_until_released()
    {
        using var s = new UIScene();
        var activity = s.World.InputActivity;
        // Read rather than assumed to be zero, since the check below needs only the difference: 30
        // frames of 0.1 s add 3 s.
        float start = activity.SecondsSinceInput;
        s.Host.StepFrames(30, 0.1f);
        Assert.Equal(start + 3f, activity.SecondsSinceInput, 3);

        s.Host.PointerDown(new Vector2(500, 500));
        s.Host.StepFrames(20, 0.1f);
        Assert.Equal(0f, activity.SecondsSinceInput);
        s.Host.PointerUp();
        s.Host.StepFrames(10, 0.1f);
        // The frame that handles the release still counts as input, so only nine of the ten frames
        // add time. The key release below works alike: five frames give 0.4.
        Assert.Equal(0.9f, activity.SecondsSinceInput, 3);

        s.World.Input.KeyDown(Key.LeftShift);
        s.Host.StepFrames(20, 0.1f);
        Assert.Equal(0f, activity.SecondsSinceInput);
        s.World.Input.KeyUp(Key.LeftShift);
        s.Host.StepFrames(5, 0.1f);
        Assert.Equal(0.4f, activity.SecondsSinceInput, 3);

        // A move of the pointer with no press is input too.
        s.Host.PointerMove(new Vector2(10, 10));
        s.Host.Step(0.1f);
        Assert.Equal(0f, activity.SecondsSinceInput);
    }
}
