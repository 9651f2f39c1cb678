/*
 * Keeps the enabled animators in a list where each one's Slot is its index, so adding and removing
 * need no search. Removal only empties the entry, because callbacks may disable animators while
 * Run walks the list; Compact closes the gaps afterwards.
 */
namespace Blokari.Engine.Animation;

/// <summary>Steps the world's enabled animators once a frame, after Update and the frame's routines.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _dirty;

    public FramePhase Phase => FramePhase.AfterUpdate;

    public void Add(Animator a)
    {
        // A slot of 0 or more means already listed, so a second Add does nothing.
        if (a.Slot >= 0) return;
        a.Slot = _animators.Count;
        _animators.Add(a);
    }

    public void Remove(Animator a)
    {
        if (a.Slot < 0) return;
        _animators[a.Slot] = null;
        a.Slot = -1;
        _dirty = true;
    }

    public void Run(World world)
    {
        float scaled = world.Time.deltaTime, real = world.Time.unscaledDeltaTime;
        // The count is taken once: animators added by callbacks during this run are first stepped
        // next frame.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            try
            {
                a.Evaluate(a.updateMode == AnimatorUpdateMode.UnscaledTime ? real : scaled);
            }
            catch (Exception e)
            {
                // A failing clip callback or listener must not stop the other animators.
                world.Services.Log.Exception(e);
            }
        }
        // Must wait until the loop is over, since compacting moves entries to other indexes.
        if (_dirty) Compact();
    }

    private void Compact()
    {
        // Keeps the order and renumbers the slots: A, null, C becomes A, C with C's slot changed
        // from 2 to 1.
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var a = _animators[read];
            if (a is null) continue;
            a.Slot = write;
            _animators[write++] = a;
        }
        _animators.RemoveRange(write, _animators.Count - write);
        _dirty = false;
    }
}
