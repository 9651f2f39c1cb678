namespace Vexel;

/// <summary>
/// The framework's process-wide state (bus registry, singleton instances, the timer manager) registers how
/// to forget itself here. Tests reset it between hosts, so that one test's objects never leak into the next;
/// the game does when it starts afresh in the same window after the player's account was deleted.
/// </summary>
internal static class ProcessStatics
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Forgets every registered piece of process-wide state.</summary>
    internal static void ResetForTests() => ResetAll();

    /// <summary>Forgets every registered piece of process-wide state.</summary>
    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
