using Blokari.Engine.Hosting.Window;

namespace Blokari.Engine.Tests.Hosting;

public class FrameRateTests
{
    [Theory]
    // full rate while the player is at it, up to the moment the idle rate begins
    [InlineData(60, 30, 0.0, false, 1000.0 / 60)]
    [InlineData(60, 30, 2.9, false, 1000.0 / 60)]
    // untouched for 3 s: the idle rate
    [InlineData(60, 30, 3.0, false, 1000.0 / 30)]
    [InlineData(60, 30, 600, false, 1000.0 / 30)]
    // an idle rate above the full one is held to the full one
    [InlineData(24, 30, 10, false, 1000.0 / 24)]
    // out of sight: a few frames a second, whatever the input
    [InlineData(60, 30, 0.0, true, 100)]
    [InlineData(60, 30, 10, true, 100)]
    public void The_period_follows_input_and_visibility(int fps, int idleFps, double sinceInputSeconds, bool hidden, double expectedMillis)
    {
        var period = new FrameRate(fps, idleFps).Period(TimeSpan.FromSeconds(sinceInputSeconds), hidden);

        Assert.Equal(expectedMillis, period.TotalMilliseconds, 3);
    }
}
