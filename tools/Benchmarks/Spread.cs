namespace Blokari.Benchmarks;

/// <summary>Prints a figure measured several times (alternated runs) as "NAME_min", "NAME_median" and "NAME_max".</summary>
internal static class Spread
{
    public static void Print(string name, IEnumerable<double> values, string unit)
    {
        var known = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (known.Length == 0)
        {
            Console.Error.WriteLine($"{name}: no run measured it.");
            return;
        }
        QuickMeasure.Print(name + "_min", known[0], unit);
        QuickMeasure.Print(name + "_median", known[known.Length / 2], unit);
        QuickMeasure.Print(name + "_max", known[^1], unit);
    }
}
