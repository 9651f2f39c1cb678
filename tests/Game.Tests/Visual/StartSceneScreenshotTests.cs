/*
 * Starts the game in a child process and judges it by its exit code, its output and the picture it
 * leaves. The first test shoots the start scene in a window and offscreen, and compares single
 * pixels with the colours and bar rectangle that StartScene declares. The second takes away every
 * display and expects a clean refusal with no picture. Each test works in its own temporary
 * directory, deleted even when an assertion fails.
 */
using Blokari.Engine;
using StbImageSharp;

namespace Blokari.Game.Tests.Visual;

/// <summary>The real game in a child process: a screenshot of the start scene, checked at known points.</summary>
public sealed class StartSceneScreenshotTests
{
    private const int Frames = 30;
    /// <summary>
    /// Largest accepted difference per channel, on the 0–255 scale.
    /// </summary>
    private const int Tolerance = 10;

    [Theory]
    [InlineData(DisplayKind.Window)]
    [InlineData(DisplayKind.Offscreen)]
    public void Start_scene_screenshot_shows_background_title_and_a_filling_bar(DisplayKind display)
    {
        var dir = Directory.CreateTempSubdirectory("blokari-visual-");
        try
        {
            var png = Path.Combine(dir.FullName, "start.png");
            // Screenshot is called directly because GameProcess.Shoot is fixed to the offscreen
            // driver.
            var run = GameProcess.Screenshot(png, Frames, display, Path.Combine(dir.FullName, "data"), "--scene", StartScene.Name);
            Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(png), $"No screenshot was written:\n{run.Output}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            // A 9:16 window gives a view of the window's whole size: no bars.
            Assert.Equal((540, 960), (image.Width, image.Height));
            float scale = image.Width / StartScene.ReferenceWidth;

            foreach (var (x, y) in new[] { (0, 0), (539, 0), (0, 959), (539, 959) })
                AssertPixel(image, x, y, StartScene.BackgroundColor, "a corner shows the background, not a bar");

            // After half a second of a two-second fill the bar's left end is filled and its right end is not.
            var bar = StartScene.LoadingBarRect;
            int barY = ToImageY(bar.center.Y, scale, image.Height);
            // About a quarter of the bar is filled by now, so 8 % and 90 % lie well clear of the
            // moving edge on either side.
            AssertPixel(image, (int)((bar.xMin + bar.width * 0.08f) * scale), barY, StartScene.BarFillColor, "the bar's filled part");
            AssertPixel(image, (int)((bar.xMin + bar.width * 0.9f) * scale), barY, StartScene.BarTrackColor, "the bar's empty part");

            // The texts are not looked up at a position; the number of colours stands in for them.
            Assert.True(DistinctColours(image) > 40, "the picture has too few colours to show the scene's texts");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_2()
    {
        var dir = Directory.CreateTempSubdirectory("blokari-visual-");
        try
        {
            var png = Path.Combine(dir.FullName, "none.png");
            var run = GameProcess.Screenshot(png, Frames, DisplayKind.None, Path.Combine(dir.FullName, "data"));
            Assert.True(run.ExitCode == 2, $"The game exited with {run.ExitCode}:\n{run.Output}");
            Assert.Contains("Blokari needs a display: ", run.Output);
            Assert.DoesNotContain("Unhandled exception", run.Output);
            Assert.False(File.Exists(png));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Picture rows count down from the top while reference y counts up: at scale 0.5 and height
    /// 960, y = 0 gives row 959 and y = 100 gives row 909.
    /// </summary>
    private static int ToImageY(float referenceY, float scale, int height) => height - 1 - (int)(referenceY * scale);

    private static void AssertPixel(ImageResult image, int x, int y, Color expected, string what)
    {
        int i = (y * image.Width + x) * 4;
        byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
        // Expected channels run from 0 to 1, hence the 255: an expected 0.5 is 127.5 and accepts
        // 118 to 137.
        bool close = Math.Abs(r - expected.r * 255) <= Tolerance
                     && Math.Abs(g - expected.g * 255) <= Tolerance
                     && Math.Abs(b - expected.b * 255) <= Tolerance;
        Assert.True(close, $"At ({x}, {y}) {what}: expected {expected.ToHtml()}, found #{r:X2}{g:X2}{b:X2}.");
    }

    private static int DistinctColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        // Packs red, green and blue into one integer per pixel and leaves alpha out, so
        // transparency alone adds no colour.
        for (int i = 0; i < image.Data.Length; i += 4)
            seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        return seen.Count;
    }
}
