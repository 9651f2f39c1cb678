using System.Globalization;

namespace Blokari.LoadGen;

/// <summary>The tool's figures, each one line "bench: NAME VALUE UNIT".</summary>
internal static class Figures
{
    public static void Bench(string name, double value, string unit)
        => Console.WriteLine($"bench: {name} {value.ToString("0.###", CultureInfo.InvariantCulture)} {unit}");
}
