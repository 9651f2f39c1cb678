using Blokari.Benchmarks;

// Usage: dotnet run -c Release --project tools/Benchmarks -- <benchmark> [--quick]
//   board   one tap of the board: group search, fall and column closing (µs and bytes per tap)
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
bool quick = args.Contains("--quick");
string which = names.Length > 0 ? names[0] : "";

switch (which)
{
    case "board":
        return BoardBench.Run(quick);
    default:
        Console.Error.WriteLine("usage: Blokari.Benchmarks <benchmark> [--quick]");
        Console.Error.WriteLine("benchmarks: board");
        return 2;
}
