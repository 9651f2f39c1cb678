using System.Numerics;
using Blokari.Core;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Microsoft.Extensions.Configuration;
using StbImageSharp;
using Vexel;
using Vexel.Prefs;

using static Blokari.Game.Tests.Visual.ScreenshotPixels;

namespace Blokari.Game.Tests.Visual;

/// <summary>The real game in a child process: screenshots of the game screen, checked at known places.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class GameScreenScreenshotTests : IDisposable
{
    private const int Frames = 150;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("blokari-visual-");

    private string Data => Path.Combine(_dir.FullName, "data");

    [Fact]
    public void A_new_player_sees_the_tutorial_with_the_first_group_lifted_above_the_dimming()
    {
        var image = Shoot("tutorial.png");
        // Cells 0–2 and cell (4, 9) have the same colour; only the first three are above the dimming.
        float lifted = Luminance(image, CellPoint(0, 0)), dimmed = Luminance(image, CellPoint(4, 9));
        Assert.True(lifted > dimmed + 60, $"the guide's blocks ({lifted:0}) are not brighter than the dimmed ones ({dimmed:0})");
        Assert.True(Luminance(image, CellPoint(1, 0)) > dimmed + 60);

        // The hand's palm lies below and right of its fingertip, on the third block.
        var palm = CellCentre(2, 0) + new Vector2(60, -110);
        var (r, g, b) = Pixel(image, palm);
        Assert.True(r > 200 && g > 160 && b > 120, $"no hand at {palm}: #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void Mid_game_the_board_bubbles_and_level_number_are_shown_without_dimming()
    {
        MakeProfile(level: 4);
        var image = Shoot("level4.png");
        // The board's cells are bright blocks and the bubbles hold red packets, none of it dimmed.
        for (int y = 0; y < 10; y += 3)
            for (int x = 0; x < 10; x += 3)
                Assert.True(Luminance(image, CellPoint(x, y)) > 90, $"cell ({x}, {y}) looks dimmed or empty");
        for (int i = 0; i < GameViewTemplate.BubbleCount; i++)
        {
            var at = new Vector2(540 + (i - 1) * GameViewTemplate.BubbleSpacing, GameViewTemplate.BubbleRowY);
            var (r, g, b) = Pixel(image, at + new Vector2(0, -20));
            Assert.True(r > 170 && r > g + 60 && r > b + 60, $"bubble {i} shows no red packet: #{r:X2}{g:X2}{b:X2}");
        }
        Assert.True(WhitePixels(image, GameViewTemplate.LevelTextCenter) > 150, "the level number is missing");
        AssertBackgroundInPlace(image);
    }

    [Fact]
    public void With_rewards_running_the_big_cash_bar_the_next_withdrawal_bar_and_the_piggy_button_are_on_the_game_screen()
    {
        // Past the tutorial (which dims the screen), with the services the game starts in its own process.
        MakeProfile(level: 2);
        var image = GameProcess.Shoot(Path.Combine(_dir.FullName, "rewards.png"), 400, Data, "--Backend:Url", "");
        var bar = new Vector2(540, 1920) + GameViewTemplate.BarCenter;
        int green = 0;
        for (float y = -40; y <= 40; y += 4)
            for (float x = -40; x <= 40; x += 4)
            {
                var (gr, gg, gb) = Pixel(image, bar + new Vector2(-GameViewTemplate.BarSize.X / 2 + x, y));
                if (gg > 120 && gg > gr + 30 && gg > gb + 30) green++;
            }
        Assert.True(green > 30, $"no cash note at the bar's left end ({green} green samples)");
        Assert.True(WhitePixels(image, GameViewTemplate.BarCenter + new Vector2(150, 0)) > 30, "the bar shows no big cash amount");
        Assert.True(WhitePixels(image, GameViewTemplate.RedrawBarCenter) > 30, "the next-withdrawal bar shows no text");
        var (r, g, b) = Pixel(image, new Vector2(540 + GameViewTemplate.ButtonColumnX - 10, 1920 - 320 - 20));
        Assert.True(r > 200 && b > g + 20, $"no piggy on the right below the settings: #{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>
    /// The full-screen background shows its own pixels beside and below the board: the picture is uploaded in bands
    /// of rows, and a band put at the wrong height would show other rows of the gradient there.
    /// </summary>
    private static void AssertBackgroundInPlace(ImageResult image)
    {
        var source = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Sprites", "Game", "game_bg.png")),
            ColorComponents.RedGreenBlueAlpha);
        foreach (var (x, y) in new[] { (6, 950), (534, 950), (6, 830), (534, 830), (190, 945), (350, 945) })
        {
            int i = (y * image.Width + x) * 4;
            int j = (y * source.Height / image.Height * source.Width + x * source.Width / image.Width) * 4;
            for (int c = 0; c < 3; c++)
                Assert.True(Math.Abs(image.Data[i + c] - source.Data[j + c]) <= 12,
                    $"the background at ({x}, {y}) is #{image.Data[i]:X2}{image.Data[i + 1]:X2}{image.Data[i + 2]:X2}, the picture has #{source.Data[j]:X2}{source.Data[j + 1]:X2}{source.Data[j + 2]:X2}");
        }
    }

    private ImageResult Shoot(string name) => GameProcess.Shoot(Path.Combine(_dir.FullName, name), Frames, Data);

    /// <summary>Writes a returning player's stored data (tutorial done, the given level) with the game's own store.</summary>
    private void MakeProfile(int level)
    {
        ProcessStatics.ResetForTests();
        var host = new HeadlessHost(new EngineServices
        {
            Configuration = new ConfigurationBuilder().Build(),
            DataDirectory = Data,
            Log = { ToConsole = false },
        });
        host.World.MakeCurrent();
        MainThread.ConfigureAes();
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        GameData.HasFinishGuide = true;
        GameData.NextLevel = level;
        ProcessStatics.ResetForTests();
    }

    /// <summary>A point on the left of the face of cell (x, y), clear of the block's mark, in reference pixels.</summary>
    private static Vector2 CellPoint(int x, int y) => CellCentre(x, y) + new Vector2(-36, 0);

    private static Vector2 CellCentre(int x, int y) =>
        new Vector2(540, 960) + GameViewTemplate.BoardCenter + GameBoard.CellCenter(x, y);

    /// <summary>Near-white pixels in a 600 × 90 band centred <paramref name="fromTop"/> below the top centre.</summary>
    private static int WhitePixels(ImageResult image, Vector2 fromTop)
    {
        int count = 0;
        for (float y = -45; y <= 45; y += 2)
            for (float x = -300; x <= 300; x += 2)
            {
                var (r, g, b) = Pixel(image, new Vector2(540 + fromTop.X + x, 1920 + fromTop.Y + y));
                if (r > 230 && g > 230 && b > 230) count++;
            }
        return count;
    }

    public void Dispose() => _dir.Delete(recursive: true);
}
