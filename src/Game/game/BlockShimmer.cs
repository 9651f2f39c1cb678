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
    public const string TemplatePath = "Game/BlockShimmer";
    private const float Duration = 0.9f;

    private static readonly Random Jitter = new();
    private Image _shine = null!;
    private Image _sparkle = null!;
    private Vector2[] _shape = [new(0.5f, 0.5f)];
    private Action? _onPlayed;
    private Action _finish = null!;
    private Func<Color> _getShine = null!;
    private Action<Color> _setShine = null!;

    /// <summary>True while the shimmer is playing.</summary>
    public bool IsPlaying => _onPlayed is not null;

    protected override void Awake()
    {
        _shine = transform.Find("shine")!.gameObject.GetComponent<Image>()!;
        _sparkle = transform.Find("sparkle")!.gameObject.GetComponent<Image>()!;
        _finish = Finish;
        _getShine = () => _shine.color;
        _setShine = c => _shine.color = c;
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
        gameObject.SetActive(true);
        _shine.DOKill();
        _sparkle.transform.DOKill();
        _shine.color = Color.white.WithAlpha(0f);
        var size = transform.rect.Size;
        var p = _shape[Jitter.Next(_shape.Length)];
        _sparkle.transform.anchoredPosition = new Vector2((p.X - 0.5f) * size.X, (p.Y - 0.5f) * size.Y);
        _sparkle.transform.localScale = new Vector3(0f, 0f, 1f);
        World.Tweens.To(_getShine, _setShine, Color.white.WithAlpha(0.85f), Duration / 2)
            .SetEase(Ease.OutSine).SetLoops(2, LoopType.Yoyo).SetTarget(_shine);
        _sparkle.transform.DOScale(1f, Duration / 2).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).OnComplete(_finish);
    }

    /// <summary>Stops at once and hides.</summary>
    public void Hide()
    {
        _onPlayed = null;
        _shine.DOKill();
        _sparkle.transform.DOKill();
        gameObject.SetActive(false);
    }

    private void Finish()
    {
        var done = _onPlayed;
        _onPlayed = null;
        gameObject.SetActive(false);
        done?.Invoke();
    }

    internal static GameObject Build(World world)
    {
        var go = new GameObject(world, "BlockShimmer");
        go.transform.StretchToParent();
        var shine = new GameObject(world, "shine");
        shine.transform.SetParent(go.transform, false);
        shine.transform.StretchToParent();
        var shineImage = shine.AddComponent<Image>();
        shineImage.sprite = world.Resources.Load<Sprite>("Sprites/Game/block_shine");
        shineImage.raycastTarget = false;
        var sparkle = new GameObject(world, "sparkle");
        sparkle.transform.SetParent(go.transform, false);
        sparkle.transform.sizeDelta = new Vector2(40, 40);
        var sparkleImage = sparkle.AddComponent<Image>();
        sparkleImage.sprite = world.Resources.Load<Sprite>("Sprites/Game/sparkle");
        sparkleImage.raycastTarget = false;
        go.AddComponent<BlockShimmer>();
        go.SetActive(false);
        return go;
    }
}
