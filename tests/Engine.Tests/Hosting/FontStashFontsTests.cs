/*
 * Measures text with the game's real font files and checks that damaged font data is turned away.
 * GameFont finds the files in the source tree; the tests pass them to FontStashFonts for measuring
 * or to TrueTypeHeader.Problem, which returns null for a usable font and a reason otherwise.
 */
using Blokari.Engine.Hosting.Window;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.Tests.Hosting;

public class FontStashFontsTests
{
    private static byte[] GameFont(string file)
    {
        // Climbs from the test's output folder to the drive root until the source tree appears, so
        // the depth of the build folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Game", "Resources", "Fonts", file);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new FileNotFoundException($"The game's font {file} was not found above {AppContext.BaseDirectory}.");
    }

    [Fact]
    public void Chinese_glyphs_come_from_the_fallback_face()
    {
        var fonts = new FontStashFonts();
        var latin = GameFont("NotoSans-Regular.ttf");
        // The Latin face comes first and the fallback second; the Chinese text needs the second.
        var chain = new Font("chain", [latin, GameFont("DroidSansFallbackFull.ttf")]);
        var latinOnly = new Font("latin", [latin]);

        Assert.True(fonts.Measure(chain, 40, "Tiếng Việt").X > 100);
        float withFallback = fonts.Measure(chain, 40, "中文你好").X;
        // Asks for at least 30 of the 40 pixels per glyph, 120 in all, which leaves room for side
        // bearings.
        Assert.True(withFallback > 4 * 30, $"four CJK glyphs at 40 px measured {withFallback}");
        Assert.True(withFallback > fonts.Measure(latinOnly, 40, "中文你好").X);
        Assert.True(fonts.LineHeight(chain, 40) >= 40);
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf")]
    [InlineData("NotoSans-Bold.ttf")]
    [InlineData("DroidSansFallbackFull.ttf")]
    public void The_game_fonts_pass_the_table_check(string file) => Assert.Null(TrueTypeHeader.Problem(GameFont(file)));

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("png")]
    [InlineData("empty collection")]
    public void Damaged_or_foreign_files_fail_the_table_check_before_the_rasteriser_reads_them(string kind)
    {
        // The truncated font keeps its valid opening bytes, so a check of the signature alone
        // would accept it. The last arm serves "empty collection": a ttcf header that lists no
        // fonts.
        byte[] bytes = kind switch
        {
            "empty" => [],
            "garbage" => [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16],
            "truncated" => GameFont("NotoSans-Regular.ttf")[..4000],
            "png" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 0, 0, 0, 0],
            _ => [(byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0],
        };
        Assert.NotNull(TrueTypeHeader.Problem(bytes));
    }

    [Fact]
    public void An_unreadable_font_is_reported_once_by_name_and_measures_nothing()
    {
        var log = new EngineLog { ToConsole = false };
        var lines = new List<string>();
        log.Written += (_, line) => lines.Add(line);
        var fonts = new FontStashFonts(log);
        var broken = new Font("Broken", [GameFont("NotoSans-Regular.ttf")[..4000]]);

        Assert.Equal(0f, fonts.Measure(broken, 20, "abc").X);
        // The repeat shows that the failure is remembered: it measures zero again without a second
        // log line.
        Assert.Equal(0f, fonts.Measure(broken, 20, "abc").X);
        Assert.Null(fonts.SystemOf(broken));
        Assert.Single(lines);
        Assert.Contains("Broken", lines[0]);
    }
}
