/*
 * Checks that joining the changed rects leaves few enough to copy to the window one by one, with
 * every changed rect still inside one of them.
 */
using Blokari.Engine.Hosting.Window;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Blokari.Engine.Tests.Hosting;

public class SubBufferPresentTests
{
    [Theory]
    [InlineData("0 0 50 50", 1)]
    [InlineData("0 0 50 50|60 0 50 50", 1)]                                  // near: one copy
    [InlineData("0 0 50 50|400 0 50 50|0 800 50 50|400 800 50 50", 4)]      // four far apart: four
    [InlineData("0 0 50 50|400 0 50 50|0 800 50 50|400 800 50 50|200 400 50 50|100 100 20 20", SubBufferPresent.MaxShownRects)]
    public void Parts_shown_are_few_and_show_every_changed_part(string parts, int expected)
    {
        var rects = parts.Split('|').Select(p => p.Split(' ').Select(int.Parse).ToArray()).Select(v => new XnaRectangle(v[0], v[1], v[2], v[3])).ToArray();
        // Join works in place and returns how many leading entries count, so the originals are
        // kept apart for the check below.
        var shown = rects.ToArray();
        int count = SubBufferPresent.Join(shown, shown.Length);
        Assert.Equal(expected, count);
        Assert.All(rects, r => Assert.Contains(shown.Take(count), s => s.Contains(r)));
    }
}
