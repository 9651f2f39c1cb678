using Blokari.Benchmarks;

// Usage: dotnet run -c Release --project tools/Benchmarks -- <benchmark> [--quick]
//   board   one tap of the board: group search, fall and column closing (µs and bytes per tap)
//   gamescreen  one steady-state frame of the game screen on the headless host (µs and bytes per frame)
//   ui      frames of a game-screen-like UI, settled and animated (quick mode only)
//   frame   one frame of the engine's reference scene: 100 images, 20 texts, 10 tweens (µs and bytes per frame)
var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
bool quick = args.Contains("--quick");
string which = names.Length > 0 ? names[0] : "";

switch (which)
{
    case "board":
        return BoardBench.Run(quick);
    case "gamescreen":
        return GameScreenBench.Run(quick);
    case "frame":
        return FrameBench.Run(quick);
    case "ui":
        return UiScreenBench.Run();
    default:
        Console.Error.WriteLine("usage: Blokari.Benchmarks <benchmark> [--quick]");
        Console.Error.WriteLine("benchmarks: board, frame, gamescreen, ui");
        return 2;
}
