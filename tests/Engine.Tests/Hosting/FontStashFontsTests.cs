using Blokari.Engine.Hosting.Window;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.Tests.Hosting;

public class FontStashFontsTests
{
    private static byte[] GameFont(string file)
    {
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
        var chain = new Font("chain", [latin, GameFont("DroidSansFallbackFull.ttf")]);
        var latinOnly = new Font("latin", [latin]);

        Assert.True(fonts.Measure(chain, 40, "Tiếng Việt").X > 100);
        float withFallback = fonts.Measure(chain, 40, "中文你好").X;
        Assert.True(withFallback > 4 * 30, $"four CJK glyphs at 40 px measured {withFallback}");
        Assert.True(withFallback > fonts.Measure(latinOnly, 40, "中文你好").X);
        Assert.True(fonts.LineHeight(chain, 40) >= 40);
    }

    [Fact]
    public void An_unreadable_font_is_reported_once_by_name_and_measures_nothing()
    {
        var log = new EngineLog { ToConsole = false };
        var lines = new List<string>();
        log.Written += (_, line) => lines.Add(line);
        var fonts = new FontStashFonts(log);
        var broken = new Font("Broken", [[1, 2, 3, 4]]);

        Assert.Equal(0f, fonts.Measure(broken, 20, "abc").X);
        Assert.Equal(0f, fonts.Measure(broken, 20, "abc").X);
        Assert.Null(fonts.SystemOf(broken));
        Assert.Single(lines);
        Assert.Contains("Broken", lines[0]);
    }
}
