/*
 * Keeps a list of items with start and end seconds and, at each step, moves a play head over it.
 * ApplyAt turns the sequence's own eased time into a timeline position, and MoveTo then fires the
 * callbacks crossed and drives the tweens touched between the old and new positions. Children are
 * placed by GoTo with a time local to their item. The timeline can be built only until the
 * sequence starts, and killing the sequence kills its children.
 */
namespace Blokari.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Appended tweens follow each other,
/// joined ones run with the last added, inserted ones start at a given second. A nested tween's delay
/// moves its place on the timeline; its start values are read when the play head first reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    /// <summary>
    /// Holds either a tween or a callback; for a callback, At equals End. Being a struct, it is
    /// copied out of the list, so a change must be stored back, as Shift does.
    /// </summary>
    private struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float At;
        public float End;
    }

    private readonly List<Item> _items = new();
    /// <summary>
    /// Where Join places the next tween: the start of the last addition, before that tween's own
    /// delay.
    /// </summary>
    private float _lastAt;
    /// <summary>
    /// Below zero until the first move, so that a callback at 0 counts as crossed.
    /// </summary>
    private float _playHead = -1f;

    /// <summary>
    /// Replaces the OutQuad default, which would bend the timeline on top of the children's own
    /// easing.
    /// </summary>
    internal Sequence() => Ease = Ease.Linear;

    public int Count => _items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween at the start; everything else moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        // Checked before shifting, so a rejected tween leaves the timeline as it was.
        CheckNew(tween);
        Shift(tween.Delay + tween.FullDuration);
        return Insert(0f, tween);
    }

    /// <summary>Adds a tween at the same time as the last tween, interval or callback added.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAt, tween);

    /// <summary>Adds a tween that starts <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        CheckNew(tween);
        if (tween.Loops < 0)
        {
            System?.Log.Warning("A tween with endless loops was added to a sequence; it plays one loop.");
            tween.Loops = 1;
        }
        // With a parent set, the child's public Kill and Complete do nothing and auto-kill is off,
        // so it survives for loops and rewinds.
        tween.Parent = this;
        at = MathF.Max(0f, at);
        // The delay becomes part of the start: at 2 with a delay of 0.5 and a length of 1, the
        // item spans 2.5 to 3.5. It is then cleared on the tween so it is not counted twice.
        float start = at + tween.Delay;
        tween.ResetDelay(0f);
        Add(new Item { Tween = tween, At = start, End = start + tween.FullDuration });
        _lastAt = at;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        // No item is stored; only the length grows. A Join after this starts together with the
        // interval, not after it.
        _lastAt = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        Shift(MathF.Max(0f, seconds));
        _lastAt = 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        at = MathF.Max(0f, at);
        Add(new Item { Callback = callback, At = at, End = at });
        _lastAt = at;
        return this;
    }

    private void Add(Item item)
    {
        _items.Add(item);
        if (item.End > Duration) Duration = item.End;
    }

    private void Shift(float seconds)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.At += seconds;
            item.End += seconds;
            _items[i] = item;
        }
        Duration += seconds;
    }

    private void CheckOpen()
    {
        if (IsStartedUp) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (!IsActive) throw new InvalidOperationException("The sequence was killed.");
    }

    private void CheckNew(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.");
        if (tween.Parent is not null) throw new ArgumentException("The tween is already in a sequence.");
        if (!tween.IsActive) throw new ArgumentException("The tween was killed.");
        // Tests the fired start, not the startup, so a From tween whose startup was forced early
        // can still be added.
        if (tween.HasPlayed) throw new ArgumentException("The tween has already started.");
    }

    protected override void Startup() { }

    protected override void ApplyAt(float time, int cycle)
    {
        // A custom curve applies even when the ease is Linear. A curve that falls back moves the
        // play head backwards, which fires callbacks again.
        if (Duration > 0f && (Ease != Ease.Linear || Curve is not null)) time = Duration * EaseAt(time);
        MoveTo(time);
    }

    private void MoveTo(float t)
    {
        float from = _playHead;
        _playHead = t;
        if (t >= from)
        {
            for (int i = 0; i < _items.Count && IsActive; i++)
            {
                // A tween is driven if its span touches the step, so one jumped over still reaches
                // its end: for a span of 1 to 2, a step from 0.5 to 3 shows it at 1.
                var item = _items[i];
                if (item.Callback is not null)
                {
                    // Excludes the old position and includes the new, so a callback at 1 fires on
                    // the step 0.9 to 1 and not on 1 to 1.1.
                    if (item.At > from && item.At <= t) item.Callback();
                }
                else if (item.End >= from && item.At <= t) Drive(item, t);
            }
        }
        else
        {
            // Runs in reverse so that, of tweens sharing a property, the one added first writes
            // last and its value stays.
            for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
            {
                var item = _items[i];
                if (item.Callback is not null)
                {
                    if (item.At >= t && item.At < from) item.Callback();
                }
                else if (item.At <= from && item.End >= t) Drive(item, t);
            }
        }
    }

    private static void Drive(in Item item, float t)
    {
        var tween = item.Tween!;
        if (tween.TargetIsGone) return;
        tween.GoTo(Math.Clamp(t - item.At, 0f, item.End - item.At));
    }

    protected override void OnLoopRestart() => RewindChildren();

    protected override void ApplyRewind() => RewindChildren();

    private void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var tween = _items[i].Tween;
            // Children that never started are skipped, since GoTo would make them capture their
            // start values too early.
            if (tween is not null && tween.IsStartedUp && !tween.TargetIsGone) tween.GoTo(0f);
        }
        _playHead = -1f;
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var tween = _items[i].Tween;
            // Called directly because Kill returns early for a nested tween.
            if (tween is not null && tween.IsActive) tween.MarkKilled();
        }
    }
}
