using System.Numerics;
using Blokari.Engine.Rendering;

namespace Blokari.Engine.UI;

public enum EmitShape { Point, Circle, Rect }

/// <summary>
/// A simple particle effect drawn as a graphic: particles are emitted in bursts or at a rate from a
/// point, a circle or the rect, fly with a random start speed and direction under gravity, and blend
/// their size and colour from start to end over their lifetime. Particles live in the effect's local
/// space (they move with it). Draws its sprite, or small squares without one.
/// </summary>
public sealed class ParticleEffect : Graphic
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Rotation, Spin;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _burstDone;
    private uint _random = 2463534242;

    public ParticleEffect() => raycastTarget = false;

    public Sprite? sprite { get; set; }
    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; } = true;
    /// <summary>Particles emitted at once when the effect starts (and at each loop).</summary>
    public int burstCount { get; set; } = 10;
    /// <summary>Particles emitted per second while playing.</summary>
    public float rateOverTime { get; set; }
    public int maxParticles { get; set; } = 200;
    public float startLifetime { get; set; } = 1f;
    public float minStartSpeed { get; set; } = 100f;
    public float maxStartSpeed { get; set; } = 300f;
    /// <summary>Direction of emission in degrees (90 is up) and its spread either side.</summary>
    public float direction { get; set; } = 90f;
    public float spread { get; set; } = 180f;
    /// <summary>Acceleration in canvas units per second squared (negative y falls).</summary>
    public Vector2 gravity { get; set; } = new(0, -600f);
    public float startSize { get; set; } = 20f;
    public float endSize { get; set; } = 20f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>Largest spin speed in degrees per second; each particle gets a random one up to it.</summary>
    public float maxSpin { get; set; }
    public EmitShape shape { get; set; }
    public float radius { get; set; }
    /// <summary>Seconds are scaled game time unless this is set.</summary>
    public bool useUnscaledTime { get; set; }
    /// <summary>Destroys the object when the effect has played out.</summary>
    public bool destroyOnFinish { get; set; }

    public bool isPlaying { get; private set; }
    public bool isEmitting { get; private set; }
    public int particleCount => _count;

    /// <summary>Raised when the effect stopped emitting and its last particle died.</summary>
    public event Action? Finished;

    /// <summary>Sorting as its own canvas over the view it sits in (a layer name and an order), as effects that must sort between views do.</summary>
    public string sortingLayerName
    {
        get => OwnCanvas.sortingLayerName;
        set => OwnCanvas.sortingLayerName = value;
    }

    public int sortingOrder
    {
        get => OwnCanvas.sortingOrder;
        set => OwnCanvas.sortingOrder = value;
    }

    private Canvas OwnCanvas
    {
        get
        {
            var c = GetComponent<Canvas>();
            if (c is null)
            {
                c = gameObject.AddComponent<Canvas>();
                c.overrideSorting = true;
            }
            return c;
        }
    }

    /// <summary>Seeds the random numbers so a test sees the same particles every run.</summary>
    public void SetSeed(uint seed) => _random = seed == 0 ? 1 : seed;

    protected override void Start()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    public void Play()
    {
        isPlaying = true;
        isEmitting = true;
        _time = 0;
        _emitDebt = 0;
        _burstDone = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        isEmitting = false;
        if (clear) _count = 0;
        if (_count == 0) Finish();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected internal override void Update()
    {
        if (!isPlaying) return;
        float dt = useUnscaledTime ? World.Time.unscaledDeltaTime : World.Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the effect by some seconds.</summary>
    public void Simulate(float dt)
    {
        if (isEmitting)
        {
            if (!_burstDone) { Emit(burstCount); _burstDone = true; }
            _time += dt;
            _emitDebt += rateOverTime * dt;
            while (_emitDebt >= 1f) { Spawn(); _emitDebt -= 1f; }
            if (_time >= duration)
            {
                if (loop) { _time -= duration; _burstDone = false; }
                else isEmitting = false;
            }
        }
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
        if (!isEmitting && _count == 0) Finish();
    }

    private void Finish()
    {
        if (!isPlaying) return;
        isPlaying = false;
        Finished?.Invoke();
        if (destroyOnFinish) GameObject.Destroy(gameObject);
    }

    private void Spawn()
    {
        if (_count >= maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        float angle = (direction + (Next() * 2 - 1) * spread) * (MathF.PI / 180f);
        float speed = float.Lerp(minStartSpeed, maxStartSpeed, Next());
        _particles[_count++] = new Particle
        {
            Position = SpawnPoint(),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(0.0001f, startLifetime),
            Spin = (Next() * 2 - 1) * maxSpin,
        };
    }

    private Vector2 SpawnPoint()
    {
        switch (shape)
        {
            case EmitShape.Circle:
                float a = Next() * MathF.Tau, r = radius * MathF.Sqrt(Next());
                return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            case EmitShape.Rect:
                var rect = transform.rect;
                return new Vector2(rect.x + Next() * rect.width, rect.y + Next() * rect.height);
            default:
                return Vector2.Zero;
        }
    }

    // xorshift32: cheap, allocation-free and reproducible with a seed.
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }

    protected override void OnDraw(IRenderer renderer, in Matrix3x2 world, Color color)
    {
        var texture = sprite?.texture ?? WhiteTexture;
        var source = sprite?.rect ?? new Rect(0, 0, 1, 1);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float size = float.Lerp(startSize, endSize, t);
            var c = Color.Lerp(startColor, endColor, t) * color;
            if (c.a <= 0 || size <= 0) continue;
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position) * world;
            renderer.DrawTexture(texture, source, new Rect(-size / 2, -size / 2, size, size), m, c);
        }
    }

    public override bool Raycast(Vector2 worldPoint) => false;
}
