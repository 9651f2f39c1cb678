using System.Globalization;
using static Blokari.Services.Console.Html.Markup;

namespace Blokari.Services.Console.Html;

/// <summary>
/// A bar chart drawn as SVG on the server: one bar per bucket, the largest value written at the top, the first
/// and last bucket's labels under the axis, and every bar's value in its tooltip. A table of the same figures
/// sits under it for readers who cannot see the chart.
/// </summary>
public static class BarChart
{
    private const int Width = 400;
    private const int Height = 180;
    private const int Left = 50;
    private const int Bottom = 26;
    private const int Top = 12;

    public static Markup Render(string title, IReadOnlyList<(string Label, long Value)> bars, string unit)
    {
        // At least 1, so a series of zeros doesn't divide by zero below. Max would throw on an
        // empty list, hence the test.
        long max = Math.Max(1, bars.Count == 0 ? 1 : bars.Max(b => b.Value));
        double slot = bars.Count == 0 ? 0 : (Width - Left - 8) / (double)bars.Count;
        double plot = Height - Top - Bottom;
        Markup rects = Join(bars.Select((b, i) => (b, i)), x =>
        {
            // SVG's y grows downwards, so a bar of height h starts at Top + plot - h. With 30 bars
            // a slot is 11.6 wide, and the bar takes the middle 80 percent.
            double h = x.b.Value / (double)max * plot;
            return H($"""<rect x="{F(Left + x.i * slot + slot * 0.1)}" y="{F(Top + plot - h)}" width="{F(Math.Max(1, slot * 0.8))}" height="{F(h)}" fill="#0b5cad"><title>{x.b.Label}: {Layout.Number(x.b.Value)} {unit}</title></rect>""");
        });
        Markup labels = bars.Count == 0 ? H($"""<text x="{Width / 2}" y="{Height / 2}" text-anchor="middle" fill="#57606a">no data</text>""") : H($"""
            <text x="{Left}" y="{Height - 6}" font-size="14" fill="#57606a">{bars[0].Label}</text>
            <text x="{Width - 8}" y="{Height - 6}" font-size="14" fill="#57606a" text-anchor="end">{bars[^1].Label}</text>
            """);
        Markup table = Join(bars, b => H($"<tr><td>{b.Label}</td><td class=\"num\">{Layout.Number(b.Value)}</td></tr>"));
        return H($"""
            <figure><figcaption>{title}</figcaption>
            <svg class="chart" viewBox="0 0 {Width} {Height}" role="img" aria-label="{title}: at most {Layout.Number(max)} {unit}">
            <line x1="{Left}" y1="{Top + plot}" x2="{Width - 8}" y2="{Top + plot}" stroke="#57606a"/>
            <line x1="{Left}" y1="{Top}" x2="{Left}" y2="{Top + plot}" stroke="#57606a"/>
            <text x="{Left - 4}" y="{Top + 10}" font-size="14" text-anchor="end" fill="#57606a">{Short(max)}</text>
            <text x="{Left - 4}" y="{Top + plot}" font-size="14" text-anchor="end" fill="#57606a">0</text>
            {rects}{labels}</svg>
            <details><summary>Figures</summary><table><thead><tr><th>{unit}</th><th class="num">Value</th></tr></thead><tbody>{table}</tbody></table></details>
            </figure>
            """);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point, because SVG would read a decimal comma as a
    /// separator.
    /// </summary>
    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The axis's top value in at most five characters, so it fits left of the axis whole ("3.6M", not "3617k").</summary>
    internal static string Short(long v) => v switch
    {
        >= 1_000_000_000 => Scaled(v / 1e9, "G"),
        >= 1_000_000 => Scaled(v / 1e6, "M"),
        >= 10_000 => Scaled(v / 1e3, "k"),
        _ => v.ToString("N0", CultureInfo.InvariantCulture),
    };

    // One decimal below 100 of the unit (3.6M, 36.2k), none above (617k); rounded down, so the axis never overstates.
    private static string Scaled(double value, string unit)
        => (value < 100 ? (Math.Floor(value * 10) / 10).ToString("0.#", CultureInfo.InvariantCulture) : Math.Floor(value).ToString("0", CultureInfo.InvariantCulture)) + unit;
}
