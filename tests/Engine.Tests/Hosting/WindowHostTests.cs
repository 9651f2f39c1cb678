/*
 * Covers the calculations behind the game window that need no window: fitting the 9:16 view,
 * converting coordinates, splitting matrices, preparing textures and mapping keys. It also checks
 * DisplayProbe, which gets its environment through a lookup function, so the tests can describe
 * any machine. Its methods return null when a display is usable and a reason when it is not.
 */
using System.Numerics;
using Blokari.Engine.Hosting.Window;
using Blokari.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Blokari.Engine.Tests.Hosting;

public class WindowHostTests
{
    /// <summary>
    /// In the last case the height limits the view: 900 × 9 / 16 = 506.25, cut to 506, and the left
    /// bar is (800 - 506) / 2 = 147.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // exactly 9:16: no bars
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1000, 960, 230, 0, 540, 960)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // tall: bars above and below
    [InlineData(800, 900, 147, 0, 506, 900)]    // rounded to whole pixels, centred
    public void View_is_the_largest_centred_9_16_rect(int w, int h, int x, int y, int vw, int vh)
    {
        var fit = ViewFit.Compute(w, h);
        Assert.Equal(new ViewFit(x, y, vw, vh), fit);
        Assert.Equal(x != 0 || y != 0, fit.HasBars(w, h));
    }

    [Fact]
    public void Window_pixels_map_to_view_pixels_with_y_up()
    {
        var fit = ViewFit.Compute(1000, 960); // view at x 230, 540 × 960
        // The bar's 230 pixels come off x, and y is flipped: window top 0 becomes view height 960.
        Assert.Equal(new Vector2(0, 960), fit.WindowToView(230, 0));
        Assert.Equal(new Vector2(540, 0), fit.WindowToView(770, 960));
        // x becomes 100 - 230 = -130, left of the view.
        Assert.False(fit.Contains(fit.WindowToView(100, 500))); // on the left bar
        Assert.True(fit.Contains(fit.WindowToView(500, 500)));
    }

    [Theory]
    [InlineData(2f, 3f, 0f)]
    [InlineData(1f, 1f, 90f)]
    [InlineData(0.5f, 0.5f, -30f)]
    public void World_matrix_decomposes_into_scale_and_y_down_rotation(float sx, float sy, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        // System.Numerics multiplies row vectors, so this scales first, then rotates, then moves.
        // The translation is there to show that it does not affect the decomposed values.
        var m = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(5, 7);
        SpriteBatchRenderer.Decompose(m, out var scaleX, out var scaleY, out var rotation);
        Assert.Equal(sx, scaleX, 4);
        Assert.Equal(sy, scaleY, 4);
        // The sign turns because the angle is wanted for a y axis that points down.
        Assert.Equal(-radians, rotation, 4);
    }

    [Fact]
    public void Pixels_are_premultiplied_at_upload()
    {
        byte[] straight = [255, 128, 0, 128, 10, 20, 30, 0, 200, 100, 50, 255];
        var into = new byte[straight.Length];
        TextureUploader.Premultiply(straight, into);
        // Colour is scaled by alpha / 255: 128 × 128 / 255 = 64.25 gives 64. Zero alpha clears the
        // colour, and full alpha leaves it alone.
        Assert.Equal([128, 64, 0, 128, 0, 0, 0, 0, 200, 100, 50, 255], into);
    }

    /// <summary>
    /// The edges are rounded, not the width: 10.4 and 10.4 + 24.3 = 34.7 become 10 and 35, which
    /// makes 25 texels. In the last case the right edge, 110, is held to 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.24f, 1, 1, 1, 0, 0, 1, 1)]          // a partly filled bar on a 1×1 texture keeps a texel
    [InlineData(10.4f, 0, 24.3f, 48, 100, 48, 10, 0, 25, 48)]
    [InlineData(90, 0, 20, 48, 100, 48, 90, 0, 10, 48)]       // clamped to the texture
    public void Source_regions_round_to_whole_texels(float x, float y, float w, float h, int tw, int th, int ex, int ey, int ew, int eh)
    {
        var r = SpriteBatchRenderer.TexelRect(new Rect(x, y, w, h), tw, th);
        Assert.Equal((ex, ey, ew, eh), (r.X, r.Y, r.Width, r.Height));
    }

    /// <summary>
    /// The driver variable may be a comma-separated list; offscreen anywhere in it is enough, while
    /// x11 still needs a display.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(":0", null, null, true)]
    [InlineData(null, "wayland-0", null, true)]
    [InlineData(null, null, "offscreen", true)]
    [InlineData(null, null, "x11,offscreen", true)]
    [InlineData(null, null, "x11", false)]
    public void A_display_is_needed_unless_the_offscreen_driver_is_chosen(string? display, string? wayland, string? driver, bool available)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        var missing = DisplayProbe.Missing(name => env.GetValueOrDefault(name));
        Assert.Equal(available, missing is null);
    }

    [Theory]
    [InlineData("x11", ":0", null, false)]
    [InlineData("offscreen", ":99", null, true)]          // SDL fell back: the named display did not open
    [InlineData("offscreen", ":99", "offscreen", false)]  // asked for
    [InlineData("wayland", null, null, false)]
    public void Falling_back_to_the_offscreen_driver_unasked_means_no_display(string started, string? display, string? driver, bool invisible)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["SDL_VIDEODRIVER"] = driver };
        var reason = DisplayProbe.Invisible(started, name => env.GetValueOrDefault(name));
        Assert.Equal(invisible, reason is not null);
        // The message must name the display that failed to open; the null-forgiving mark holds
        // because the invisible case sets one.
        if (invisible) Assert.Contains(display!, reason);
    }

    /// <summary>
    /// Keypad digits share the engine key of the top row, and a key without a counterpart maps to
    /// None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(XnaKeys.Escape, Key.Escape)]
    [InlineData(XnaKeys.A, Key.A)]
    [InlineData(XnaKeys.Z, Key.Z)]
    [InlineData(XnaKeys.D7, Key.D7)]
    [InlineData(XnaKeys.NumPad3, Key.D3)]
    [InlineData(XnaKeys.F12, Key.F12)]
    [InlineData(XnaKeys.Back, Key.Backspace)]
    [InlineData(XnaKeys.CapsLock, Key.None)]
    public void Window_keys_map_to_engine_keys(XnaKeys key, Key expected) => Assert.Equal(expected, InputPump.Map(key));
}
