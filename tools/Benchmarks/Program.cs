using Blokari.Benchmarks;

// Usage: dotnet run -c Release --project tools/Benchmarks -- <benchmark> [--quick]
//   board   one tap of the board: group search, fall and column closing (µs and bytes per tap)
//   gamescreen  one steady-state frame of the game screen on the headless host (µs and bytes per frame)
//   ui      frames of a game-screen-like UI, settled and animated (quick mode only)
//   frame   one frame of the engine's reference scene: 100 images, 20 texts, 10 tweens (µs and bytes per frame)
//   receipts  an ad receipt signed, verified and read for its claim key (µs per receipt)
//   screens each screen at rest, as its "--template" sample shows it: bytes per frame (--only NAME: one screen;
//           --types: the types allocated most)
//   start   the built game started again and again as a returning player: start to first frame and to the login reply
//           (--runs N: 10; --game DIR: another build, run in alternated pairs, with the ratios)
//   idle    the real game under Xvfb, untouched on its game screen: process CPU and resident memory
//           beside the reference window redrawing every frame and drawing only on change
//           (--seconds N: 20; --game DIR: another build of the game to run; --rounds N: the three in turn N times;
//           --rested: the game measured once its decorative loops rest, a minute after its start)
//   console the operator console on a seeded ledger (--entries N: 10,000,000; --accounts N: 200,000; --dir DIR: where the
//           database is made, and reused when it is there): the overview and the ledger check, full and incremental, in ms
//   installed  the packaged game's start to its first frame and its memory, beside a minimal MonoGame window built the
//           same way (--runs N: 5; --settle S: 8 s before memory is read; --game DIR: an installed game, /usr/lib/blokari)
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
    case "receipts":
        return ReceiptBench.Run();
    case "screens":
        return ScreenBench.Run(TextOption(args, "--only"), args.Contains("--types"));
    case "start":
        return StartBench.Run((int)NumberOption(args, "--runs", 10), TextOption(args, "--game"));
    case "installed":
        return InstalledBench.Run((int)NumberOption(args, "--runs", 5), NumberOption(args, "--settle", 8), TextOption(args, "--game"));
    case "console":
        return await ConsoleBench.RunAsync(TextOption(args, "--dir"), (long)NumberOption(args, "--entries", 10_000_000), (int)NumberOption(args, "--accounts", 200_000));
    case "idle":
        return IdleBench.Run(SecondsOption(args, 20), TextOption(args, "--game"), (int)NumberOption(args, "--rounds", 1), args.Contains("--rested"));
    default:
        Console.Error.WriteLine("usage: Blokari.Benchmarks <benchmark> [--quick]");
        Console.Error.WriteLine("benchmarks: board, console, frame, gamescreen, idle, installed, receipts, screens, start, ui");
        return 2;
}

static string? TextOption(string[] args, string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

static double SecondsOption(string[] args, double fallback) => NumberOption(args, "--seconds", fallback);

static double NumberOption(string[] args, string name, double fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : fallback;
}
