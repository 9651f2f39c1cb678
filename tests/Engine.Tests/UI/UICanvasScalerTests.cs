/*
 * Checks how large the root canvas becomes for a given screen, and how a safe area follows a
 * screen change. Each test sets the screen, runs one frame so the layout catches up, then reads
 * rect sizes and world corners. The canvas size is the screen size divided by a scale factor, so
 * the corners are checked too, to show that the scaled canvas still ends at the screen's edges.
 */
using System.Numerics;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

public class UICanvasScalerTests : HostTests
{
    /// <summary>
    /// The rows imply a 1080×1920 reference, which gives two candidate scales. At 1920×1080 they
    /// are 1.778 by width and 0.5625 by height: match 0 takes the first, 1 the second, and 0.5
    /// their geometric mean, 1. Expand takes the smaller and Shrink the larger, whatever match
    /// says.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 1080f, 1920f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 1f, 1080f, 1920f)]
    [InlineData(540, 960, ScreenMatchMode.Expand, 0f, 1080f, 1920f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1080f, 607.5f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 3413.333f, 1920f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1920f, 1080f)]
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0f, 3413.333f, 1920f)]
    [InlineData(1920, 1080, ScreenMatchMode.Shrink, 0f, 1080f, 607.5f)]
    [InlineData(720, 1600, ScreenMatchMode.Expand, 1f, 1080f, 2400f)]
    [InlineData(720, 1600, ScreenMatchMode.Shrink, 1f, 864f, 1920f)]
    public void Root_canvas_takes_the_size_of_the_scaled_screen(int w, int h, ScreenMatchMode mode, float match, float cw, float ch)
    {
        var host = NewHost();
        host.World.Screen.Set(w, h);
        var go = new GameObject(host.World, "root");
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        host.Step();

        var size = go.transform.rect.Size;
        Assert.Equal(cw, size.X, 2);
        Assert.Equal(ch, size.Y, 2);
        // Whatever the scale, the canvas covers the screen exactly.
        Span<Vector2> corners = stackalloc Vector2[4];
        go.transform.GetWorldCorners(corners);
        Assert.Equal(0, corners[0].X, 2);
        Assert.Equal(0, corners[0].Y, 2);
        Assert.Equal(w, corners[2].X, 2);
        Assert.Equal(h, corners[2].Y, 2);
    }

    [Fact]
    public void Canvas_and_safe_area_follow_a_screen_change()
    {
        using var s = new UIScene();
        var area = s.Rect("safe", Vector2.Zero, new(10, 10));
        area.gameObject.AddComponent<SafeArea>();
        s.World.Screen.Set(1000, 2000, new Rect(0, 100, 1000, 1800));
        s.Host.Step();
        Span<Vector2> c = stackalloc Vector2[4];
        area.GetWorldCorners(c);
        // Corner 0 is bottom-left and corner 2 top-right, so the top edge is 100 + 1800 = 1900.
        Assert.Equal(new Vector2(0, 100), c[0]);
        Assert.Equal(new Vector2(1000, 1900), c[2]);
        Assert.Equal(new Vector2(1000, 2000), s.Canvas.transform.rect.Size);
    }
}
