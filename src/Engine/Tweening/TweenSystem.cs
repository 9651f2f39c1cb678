using System.Numerics;

using Blokari.Engine.Platform;

namespace Blokari.Engine.Tweening;

/// <summary>
/// Runs a world's tweens once a frame, after Update and the frame's routines. A tween made during a frame
/// starts counting time on the next one. Tweens whose target component or object was destroyed are killed.
/// Allocates nothing per frame.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    internal TweenSystem(World world) => _world = world;

    public FramePhase Phase => FramePhase.AfterUpdate;

    internal EngineLog Log => _world.Services.Log;

    /// <summary>Live top-level tweens (sequences count once).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].Parent is null) n++;
            return n;
        }
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Add(new Tweener<float>(getter, setter, end, duration));
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Add(new Tweener<Vector2>(getter, setter, end, duration));
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Add(new Tweener<Vector3>(getter, setter, end, duration));
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Add(new Tweener<Color>(getter, setter, end, duration));

    public Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> once after the given seconds.</summary>
    public Tween Delay(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        var t = Add(new IntervalTween(seconds));
        t.onComplete = callback;
        t.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>Registers a tween made elsewhere (shakes, paths, tweens of other areas).</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (tween.System is not null) throw new ArgumentException("The tween is already running.");
        tween.System = this;
        tween.CreatedFrame = _world.Time.frameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills the top-level tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false) =>
        complete ? ForEach(targetOrId, static t => t.Kill(complete: true)) : ForEach(targetOrId, static t => t.Kill());

    /// <summary>Completes the top-level tweens of a target or id; returns how many.</summary>
    public int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());

    public int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());
    public int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());

    public bool IsTweening(object targetOrId)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (Matches(_tweens[i], targetOrId) && _tweens[i].IsPlaying) return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (_tweens[i].IsActive && _tweens[i].Parent is null) _tweens[i].Kill(complete);
    }

    private int ForEach(object targetOrId, Action<Tween> action)
    {
        // Tweens started by the callbacks of those acted on are not touched.
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            if (!Matches(_tweens[i], targetOrId)) continue;
            action(_tweens[i]);
            n++;
        }
        return n;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        t.IsActive && t.Parent is null && (ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId));

    public void Run(World world)
    {
        float scaled = world.Time.deltaTime;
        float real = world.Time.unscaledDeltaTime;
        int frame = world.Time.frameCount;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) continue;
            try
            {
                if (t.TargetIsGone) t.Kill();
                else if (t.IsPlaying && t.CreatedFrame != frame) t.Tick(t.IgnoreTimeScale ? real : scaled);
            }
            catch (Exception e)
            {
                // A failing callback ends its tween; the frame goes on.
                Log.Exception(e);
                if (t.IsActive) t.MarkKilled();
            }
        }
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!t.IsActive || t.Parent is not null) continue;
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }
}

/// <summary>A tween that changes nothing: a delay with callbacks.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        Ease = Ease.Linear;
    }

    protected override void Startup() { }
    protected override void ApplyAt(float time, int cycle) { }
}
