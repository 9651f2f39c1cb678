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

    internal void RegisterTimer(Timer timer) => _timersToAdd.Add(timer);

    internal void CancelAllTimers()
    {
        foreach (var timer in _timers) timer.Cancel();
        foreach (var timer in _timersToAdd) timer.Cancel();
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
        _timers.RemoveAll(static t => t.isDone);
    }

    protected override void OnDestroy() => CancelAllTimers();
}
