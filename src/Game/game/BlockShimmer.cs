using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari.Core;

/// <summary>
/// The idle shimmer of a block: a gloss sweeps over the tile and a sparkle twinkles at a point inside the
/// block's shape (its emission shape, taken from the block's picture).
/// </summary>
public sealed class BlockShimmer : Behaviour
{
    private const float Duration = 0.9f;
    private const float ShineAlpha = 0.85f;

    private static readonly Random Jitter = new();
    private Image _shine = null!;
    private Image _sparkle = null!;
    private Vector2[] _shape = [new(0.5f, 0.5f)];
    private Action? _onPlayed;
    private float _elapsed;

    /// <summary>True while the shimmer is playing.</summary>
    public bool IsPlaying => _onPlayed is not null;

    protected override void Awake()
    {
        _shine = transform.Find("shine")!.gameObject.GetComponent<Image>()!;
        _sparkle = transform.Find("sparkle")!.gameObject.GetComponent<Image>()!;
    }

    /// <summary>Takes the block's current picture as the shape the sparkle appears in.</summary>
    public void SetShape(Sprite? picture)
    {
        if (picture is not null) _shape = SpriteTint.ShapeOf(picture);
    }

    /// <summary>Shows the effect; <paramref name="onPlayed"/> runs once it has played.</summary>
    public void Play(Action onPlayed)
    {
        _onPlayed = onPlayed;
        _elapsed = 0f;
        var size = transform.rect.Size;
        var p = _shape[Jitter.Next(_shape.Length)];
        _sparkle.transform.anchoredPosition = new Vector2((p.X - 0.5f) * size.X, (p.Y - 0.5f) * size.Y);
        Apply(0f);
        gameObject.SetActive(true);
    }

    /// <summary>Stops at once and hides.</summary>
    public void Hide()
    {
        _onPlayed = null;
        gameObject.SetActive(false);
    }

    // Animated here rather than by tweens: a board of idle blocks shimmers all the time, and this allocates nothing.
    protected override void Update()
    {
        if (_onPlayed is null) return;
        _elapsed += World.Time.deltaTime;
        if (_elapsed < Duration)
        {
            Apply(_elapsed / Duration);
            return;
        }
        var done = _onPlayed;
        _onPlayed = null;
        gameObject.SetActive(false);
        done();
    }

    /// <summary>Up and back down over the play: the gloss fades, the sparkle pops out and shrinks.</summary>
    private void Apply(float t)
    {
        float half = t < 0.5f ? t * 2f : (1f - t) * 2f;
        _shine.color = Color.white.WithAlpha(ShineAlpha * Easing.Evaluate(Ease.OutSine, half));
        float s = Easing.Evaluate(Ease.OutBack, half);
        _sparkle.transform.localScale = new Vector3(s, s, 1f);
    }
}
