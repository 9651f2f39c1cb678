using Blokari.Engine;

namespace Vexel;

/// <summary>
/// The timers' object in the scene ("TimerManager", kept across scenes): the world's scheduler updates the
/// timers, once a frame in the order they became active; destroying this object cancels them all.
/// </summary>
public sealed class TimerManager : Behaviour
{
    public const string ObjectName = "TimerManager";

    internal void CancelAllTimers() => World.Routines.CancelAllCountdowns();

    protected override void OnDestroy() => CancelAllTimers();
}
