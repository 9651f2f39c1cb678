using Blokari.Engine;

namespace Vexel;

/// <summary>
/// Updates every active <see cref="Timer"/> once a frame, in the order they became active. Timers
/// registered meanwhile (also from a timer's callback) join at the start of the next pass.
/// </summary>
public sealed class TimerManager : Behaviour
{
    public const string ObjectName = "TimerManager";

    private readonly List<Timer> _timers = new();
    private readonly List<Timer> _timersToAdd = new();

    internal void RegisterTimer(Timer timer)
    {
        timer.InManager = true;
        _timersToAdd.Add(timer);
    }

    internal void CancelAllTimers()
    {
        foreach (var timer in _timers) { timer.Cancel(); timer.InManager = false; }
        foreach (var timer in _timersToAdd) { timer.Cancel(); timer.InManager = false; }
        _timers.Clear();
        _timersToAdd.Clear();
    }

    protected override void Update()
    {
        if (_timersToAdd.Count > 0)
        {
            _timers.AddRange(_timersToAdd);
            _timersToAdd.Clear();
        }
        for (int i = 0; i < _timers.Count; i++)
        {
            try
            {
                _timers[i].Update();
            }
            catch (Exception e)
            {
                // One faulty callback must not stop every other timer of the game.
                World.Services.Log.Exception(e);
            }
        }
        DropDoneTimers();
    }

    private void DropDoneTimers()
    {
        int kept = 0;
        for (int i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            if (timer.isDone) timer.InManager = false;
            else _timers[kept++] = timer;
        }
        _timers.RemoveRange(kept, _timers.Count - kept);
    }

    protected override void OnDestroy() => CancelAllTimers();
}
