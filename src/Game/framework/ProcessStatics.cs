namespace Vexel;

/// <summary>
/// The framework's process-wide state (bus registry, singleton instances, the timer manager) registers how
/// to forget itself here. The game never resets it; tests do, between hosts, so that one test's objects
/// never leak into the next.
/// </summary>
internal static class ProcessStatics
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Forgets every registered piece of process-wide state.</summary>
    internal static void ResetForTests()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
