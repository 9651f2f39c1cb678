/*
 * Checks how an image becomes textured rectangles, and what reaches the frame's draw calls. The
 * sliced and filled tests call the geometry builder directly through a small helper and compare
 * exact quads, while the others step the host and read the recorded calls. Source rectangles are
 * in atlas pixels with y down, local ones in the image's rect with y up, so the bottom of the rect
 * pairs with the larger source y.
 */
using System.Numerics;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Blokari.Engine.Tests.UI;

public class UIImageTests
{
    /// <summary>
    /// Shared by the tests; they look at rectangles taken from it, not at its pixels.
    /// </summary>
    private static readonly Texture Atlas = new("atlas", 64, 64, new byte[64 * 64 * 4]);

    /// <summary>
    /// Runs the geometry builder without a frame. The builder fills a buffer of the largest
    /// possible size and returns how many quads it wrote, and the slice drops the unused tail. The
    /// image must already have a sprite.
    /// </summary>
    private static ImageQuad[] Quads(Image image, Rect rect)
    {
        var sprite = image.sprite!;
        var buffer = new ImageQuad[ImageGeometry.MaxQuads];
        int n = ImageGeometry.Build(image, sprite.rect, sprite.border, rect, buffer);
        return buffer[..n];
    }

    private static Image MakeImage(UIScene s, Sprite sprite, ImageType type)
    {
        var image = s.Add<Image>("img", Vector2.Zero, new(100, 50));
        image.sprite = sprite;
        image.type = type;
        return image;
    }

    [Fact]
    public void Sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        using var s = new UIScene();
        // A 30×30 region at (10, 4) in the atlas; borders left 10, bottom 6, right 8, top 4.
        var sprite = new Sprite("panel", Atlas, new Rect(10, 4, 30, 30), new Vector4(10, 6, 8, 4));
        var image = MakeImage(s, sprite, ImageType.Sliced);
        var q = Quads(image, new Rect(0, 0, 100, 50));
        // Quads run left to right in rows from the bottom up, so 0 is bottom-left, 4 the centre
        // and 8 top-right. The bottom row's source y is 4 + 30 - 6 = 28; the centre is 100 - 10 -
        // 8 = 82 wide and 50 - 6 - 4 = 40 high.
        Assert.Equal(9, q.Length);
        // Bottom-left corner: the picture's bottom rows (y down) at the rect's bottom-left.
        Assert.Equal(new ImageQuad(new Rect(10, 28, 10, 6), new Rect(0, 0, 10, 6)), q[0]);
        // Centre stretches.
        Assert.Equal(new ImageQuad(new Rect(20, 8, 12, 20), new Rect(10, 6, 82, 40)), q[4]);
        // Top-right corner.
        Assert.Equal(new ImageQuad(new Rect(32, 4, 8, 4), new Rect(92, 46, 8, 4)), q[8]);

        image.fillCenter = false;
        Assert.Equal(8, Quads(image, new Rect(0, 0, 100, 50)).Length);

        // A rect smaller than the borders shrinks them in proportion.
        var small = Quads(image, new Rect(0, 0, 9, 5));
        // Left and right borders total 18 in a width of 9, and top and bottom total 10 in a height
        // of 5. Both halve, so the 10×6 corner becomes 5×3.
        Assert.Equal(new Rect(0, 0, 5, 3), small[0].Local);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom, 1 from the right or top. For a quarter fill from the
    /// right, the rect starts at 75 of 100 and the source at 10 + 30 = 40. A half fill from the
    /// bottom takes source rows from 4 + 20 = 24.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 25, 50, 10, 4, 10, 40)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75, 0, 25, 50, 40, 4, 10, 40)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 0, 100, 25, 10, 24, 40, 20)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 25, 100, 25, 10, 4, 40, 20)]
    public void Filled_image_cuts_rect_and_picture_alike(FillMethod method, int origin, float amount,
        float lx, float ly, float lw, float lh, float sx, float sy, float sw, float sh)
    {
        using var s = new UIScene();
        var image = MakeImage(s, new Sprite("bar", Atlas, new Rect(10, 4, 40, 40)), ImageType.Filled);
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        var q = Assert.Single(Quads(image, new Rect(0, 0, 100, 50)));
        Assert.Equal(new Rect(lx, ly, lw, lh), q.Local);
        Assert.Equal(new Rect(sx, sy, sw, sh), q.Source);

        image.fillAmount = 0;
        // A fill of zero yields no quad at all, rather than one of zero width.
        Assert.Empty(Quads(image, new Rect(0, 0, 100, 50)));
    }

    [Fact]
    public void Image_without_sprite_draws_a_white_rect_in_its_colour_and_native_size_uses_the_sprite()
    {
        using var s = new UIScene();
        var image = s.Image("plain", new(10, 20), new(30, 40), Color.red);
        s.Host.Step();
        var call = Assert.Single(s.Host.LastFrame.Calls);
        Assert.Same(Graphic.WhiteTexture, call.Texture);
        Assert.Equal(new Rect(10, 20, 30, 40), call.WorldRect);
        Assert.Equal(Color.red, call.Color);

        image.sprite = new Sprite("s", Atlas, new Rect(0, 0, 64, 32));
        image.preserveAspect = true;
        s.Host.Step();
        // 2:1 picture in a 30×40 rect: full width, height 15, placed by the pivot (bottom-left here).
        Assert.Equal(new Rect(10, 20, 30, 15), s.Host.LastFrame.Calls[0].WorldRect);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.transform.rect.Size);
    }

    [Fact]
    public void Greyed_image_draws_a_grey_copy_of_its_sprite_in_a_grey_of_its_colour()
    {
        using var s = new UIScene();
        var red = new Texture("red", 1, 1, [255, 0, 0, 200]);
        var image = s.Image("img", Vector2.Zero, new(10, 10), new Color(0, 1, 0, 0.5f));
        image.sprite = new Sprite("red", red);
        image.grayscale = true;
        s.Host.Step();
        var call = Assert.Single(s.Host.LastFrame.Calls);
        // Red weighs 0.299, so 255 becomes 76 in each channel, while the alpha of 200 is kept. The
        // tint's pure green becomes 0.587 in the same way, with its own alpha unchanged.
        Assert.Equal(new byte[] { 76, 76, 76, 200 }, call.Texture!.Pixels);
        Assert.Equal(0.587f, call.Color.g, 3);
        Assert.Equal(call.Color.r, call.Color.b);
        Assert.Equal(0.5f, call.Color.a);
        s.Host.Step();
        Assert.Same(call.Texture, s.Host.LastFrame.Calls[0].Texture);   // made once
    }
}
