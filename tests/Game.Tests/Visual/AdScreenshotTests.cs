using System.Numerics;
using Blokari.Game.Tests.util;
using StbImageSharp;
using Vexel.Ads;

using static Blokari.Game.Tests.Visual.ScreenshotPixels;

namespace Blokari.Game.Tests.Visual;

/// <summary>A rewarded video over the game screen, in the real window of a child process.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class AdScreenshotTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("blokari-visual-ad-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_rewarded_video_covers_the_game_screen_with_its_card_countdown_and_progress()
    {
        var png = Path.Combine(_dir.FullName, "rewarded.png");
        var run = GameProcess.Screenshot(png, 200, DisplayKind.Window, Path.Combine(_dir.FullName, "data"),
            "--" + AdStartup.PreviewSetting + "=Reward", "--Ads:LatencySeconds=0", "--Ads:Seed=3", "--Backend:Url=off");
        Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}:\n{run.Output}");
        Assert.DoesNotContain("[error]", run.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

        // The card (920 × 1380 around (540, 1000)) in the advertiser's colour: bright and saturated.
        var (r, g, b) = Pixel(image, new Vector2(540, 1500));
        Assert.True(Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60 && Luminance(image, new Vector2(540, 1500)) > 120,
            $"no ad card at the centre: #{r:X2}{g:X2}{b:X2}");
        // Around it the game screen is dimmed almost to black, and no tap reaches it.
        Assert.True(Luminance(image, new Vector2(30, 1900)) < 40, "the game screen around the card is not dimmed");
        Assert.True(Luminance(image, new Vector2(540, 120)) < 40, "the bottom of the screen is not dimmed");
        // The countdown's white text at the card's top and the orange progress fill near its start.
        int white = 0;
        for (int x = 450; x < 760; x += 4)
            if (Luminance(image, new Vector2(x, 1630)) > 230) white++;
        Assert.True(white > 5, "no countdown text on the card");
        var (pr, pg, pb) = Pixel(image, new Vector2(220, 390));
        Assert.True(pr > 200 && pg > 100 && pb < 90, $"no progress fill: #{pr:X2}{pg:X2}{pb:X2}");
    }
}
