using Blokari.Engine.Platform;

namespace Blokari.Game.Tests.app;

public class ProgramTests
{
    [Fact]
    public void Window_settings_and_screenshot_switches_come_from_the_command_line()
    {
        var settings = EngineConfiguration.Build(["--Window:Width=720", "--Window:Height=1280", "--screenshot", "shot.png", "--frames", "12"]);
        var options = Program.WindowOptions(settings);
        Assert.Equal((720, 1280), (options.Width, options.Height));
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(12, options.ScreenshotFrames);
    }

    [Fact]
    public void The_shipped_settings_open_a_540_by_960_window_and_take_no_screenshot()
    {
        var options = Program.WindowOptions(EngineConfiguration.Build([]));
        Assert.Equal((540, 960, 60), (options.Width, options.Height, options.FramesPerSecond));
        Assert.Null(options.ScreenshotPath);
    }

    [Theory]
    [InlineData("--frames", "0", typeof(InvalidDataException))]
    [InlineData("--Window:Width", "-5", typeof(InvalidDataException))]
    [InlineData("--Window:Height", "tall", typeof(InvalidOperationException))]
    public void Bad_numbers_are_refused_with_the_setting_named(string key, string value, Type error)
    {
        var settings = EngineConfiguration.Build([key, value]);
        var e = Assert.Throws(error, () => Program.WindowOptions(settings));
        Assert.Contains(key.Split(':')[^1].TrimStart('-'), e.Message, StringComparison.OrdinalIgnoreCase);
    }
}
