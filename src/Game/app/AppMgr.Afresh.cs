using Blokari;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Vexel;
using Vexel.Device;

namespace GameMain.Common.Scripts;

public sealed partial class AppMgr
{
    // The services of a run that starts afresh, kept running for the next one: one process, one database.
    private static BackendStart? s_handedOver;
    private bool _startingAfresh;

    /// <summary>
    /// Starts the game again as a first start, in the same window and process, once the player's account is gone
    /// and the stored profile dropped: every object and manager of this run goes, the embedded services and the
    /// native side's clock stay, and the next frame builds the scene "Game" as the program's start does.
    /// </summary>
    public void StartAfresh()
    {
        if (_startingAfresh) return;
        _startingAfresh = true;
        var world = World;
        world.Quitting -= StopBackend;
        s_handedOver = _backend;
        _backend = null;
        // Nothing of this run may still answer a quit: the next run's services stop with the next run.
        if (s_handedOver is { } services) world.Quitting += services.Stop;
        var clock = NativeBridge.Platform?.Clock;
        GameLog.Log("AppMgr: the account is gone; starting afresh");
        world.Routines.NextFrame(() =>
        {
            foreach (var root in world.Scenes.AllRootObjects().ToList()) GameObject.DestroyImmediate(root);
            // Timers, delayed actions and motions of this run would otherwise reach into the next one.
            world.Tweens.KillAll();
            world.Routines.CancelAll();
            ProcessStatics.ResetAll();
            if (clock is not null) NativeBridge.Install(NativeBridge.Create(world, clock));
            world.Routines.NextFrame(() => GameScene.Load(world));
        });
    }

    /// <summary>The services the last run handed over, once; none on a program's first run.</summary>
    private BackendStart? TakeHandedOver()
    {
        var services = s_handedOver;
        s_handedOver = null;
        if (services is not null) World.Quitting -= services.Stop;
        return services;
    }
}
