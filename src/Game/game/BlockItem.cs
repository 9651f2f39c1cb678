using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Input;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel;

using Timer = Vexel.Timer;

namespace Blokari.Core;

/// <summary>
/// One cell of the board. The cell object itself never moves; its picture slides to another cell during a
/// move and snaps back when the target has taken the colour.
/// </summary>
public sealed class BlockItem : Behaviour, IPointerClickHandler
{
    public const float ShimmerMinSeconds = 5f;
    public const float ShimmerMaxSeconds = 20f;
    public const float ShakeSeconds = 0.2f;
    public const float ShakeStrength = 10f;
    public const float HintScale = 0.8f;
    public const float HintHalfCycleSeconds = 1f;
    public const COIN_FROM BubbleSource = (COIN_FROM)10002;
    public const string BubbleTitle = "消除红包";

    private static readonly Random ShimmerRandom = new();

    /// <summary>This cell's data: always a private copy, never shared with the board's list.</summary>
    public BlockInfo info = new();

    /// <summary>True while the cell's content is being removed or slid to another cell.</summary>
    public bool isMoving;

    /// <summary>The picture shown; hidden while the cell is empty.</summary>
    public Image blockImg = null!;

    /// <summary>The tap handler, set by the board.</summary>
    public Action<BlockItem>? OnClick;

    /// <summary>A bubble attached to the cell's content, or none.</summary>
    public GameObject? bindBubble;

    /// <summary>The pending timer of the next idle shimmer, or none.</summary>
    public Timer? shinningTimer;

    /// <summary>The shimmer effect, made on first use.</summary>
    public BlockShimmer? shinningEffect;

    public Template? removeEffTemplate;
    public Template? shinningTemplate;

    /// <summary>Where the removal effect is put so that it stays in place (the board).</summary>
    public RectTransform? effectRoot;

    private bool _hasInfo;
    private bool _shapeDirty = true;
    private Action _onShimmerTimer = null!;
    private Action _onShimmerPlayed = null!;
    private Action _snapPicture = null!;
    private Func<float> _getHintPulse = null!;
    private Action<float> _setHintPulse = null!;
    private float _hintPulse = 1f;
    private bool _shimmerResting;

    protected override void Awake()
    {
        blockImg ??= transform.Find("blockImg")?.gameObject.GetComponent<Image>()
            ?? throw new InvalidOperationException("A block cell needs a \"blockImg\" picture.");
        _onShimmerTimer = OnShimmerTimer;
        _onShimmerPlayed = OnShimmerPlayed;
        _snapPicture = SnapPicture;
        _getHintPulse = () => _hintPulse;
        _setHintPulse = SetHintPulse;
    }

    public bool IsEmpty => info.spriteIndex < 0;

    /// <summary>posX + posY × 10.</summary>
    public int GetIndex() => info.posX + info.posY * BoardRules.Size;

    /// <summary>True when a bubble is bound to the cell.</summary>
    public bool HasRed() => bindBubble is not null;

    public void SetInfo(BlockInfo info, Sprite? sprite, Action<BlockItem>? OnClick)
    {
        this.OnClick = OnClick;
        if (!_hasInfo || this.info.spriteIndex != info.spriteIndex) _shapeDirty = true;
        _hasInfo = true;
        this.info = info.Clone();
        Put(info.spriteIndex, sprite);
        StartShimmerTimer();
    }

    /// <summary>Shows a block of the given colour in this cell.</summary>
    public void Put(int spriteIndex, Sprite? sprite)
    {
        if (info.spriteIndex != spriteIndex) _shapeDirty = true;
        info.spriteIndex = spriteIndex;
        blockImg.sprite = sprite;
        ShowPicture(true);
        if (spriteIndex >= 0 && !IsShimmerPending) StartShimmerTimer();
    }

    /// <summary>Empties the cell: colour −1, the pending shimmer cancelled and its effect hidden.</summary>
    public void Remove()
    {
        info.spriteIndex = BoardRules.Empty;
        _shapeDirty = true;
        Timer.Cancel(shinningTimer);
        if (shinningEffect) shinningEffect!.Hide();
    }

    public void ShowPicture(bool show) => blockImg.gameObject.SetActive(show);

    public bool IsPictureShown => blockImg.gameObject.activeSelf;

    /// <summary>The removal sound and burst, then the bound bubble pops.</summary>
    public void PlayRemoveEff()
    {
        AudioManager.Instance?.Play(eAudioId.block_remove);
        if (removeEffTemplate is not null)
        {
            var eff = removeEffTemplate.Instantiate(World, transform, worldPositionStays: false);
            eff.transform.anchoredPosition = Vector2.Zero;
            if (effectRoot is not null) eff.transform.SetParent(effectRoot, worldPositionStays: true);
            eff.GetComponent<BlockRemoveEffect>()?.Play(SpriteTint.Average(blockImg.sprite));
        }
        ClickBubble();
    }

    /// <summary>Pops a bound bubble as a red packet.</summary>
    public void ClickBubble()
    {
        if (bindBubble is null) return;
        MsgTriggerRed.Send(BubbleSource, BubbleTitle, true, null, true);
        var bubble = bindBubble;
        bindBubble = null;
        World.Routines.NextFrame(() => GameObject.Destroy(bubble));
    }

    /// <summary>Moves a bound bubble to another cell, at its centre.</summary>
    public void MoveBubbleTo(BlockItem target)
    {
        if (bindBubble is null) return;
        var bubble = bindBubble;
        bindBubble = null;
        bubble.transform.SetParent(target.transform, worldPositionStays: false);
        bubble.transform.anchoredPosition = Vector2.Zero;
        target.bindBubble = bubble;
    }

    /// <summary>The hint pulse: the picture breathes between full size and 0.8.</summary>
    public void PlayStopHintAnim(bool isPlay)
    {
        var pic = blockImg.transform;
        World.Tweens.Kill(HintId(), complete: false);
        pic.localScale = Vector3.One;
        _hintPulse = 1f;
        if (!isPlay) return;
        World.Tweens.To(_getHintPulse, _setHintPulse, HintScale, HintHalfCycleSeconds).SetTarget(pic)
            .SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetId(HintId());
    }

    /// <summary>
    /// Sets the pulse's scale so that the picture's size on screen changes in steps of a whole pixel (half a pixel
    /// at each edge, which the filtered picture shows as a soft edge): finer steps look the same, and every step
    /// repaints the picture and all that lies under it (half-pixel steps repainted the group about every frame).
    /// </summary>
    private void SetHintPulse(float scale)
    {
        _hintPulse = scale;
        var pic = blockImg.transform;
        float pixels = pic.rect.width * MathF.Abs(pic.parent?.lossyScale.X ?? 1f);
        float stepped = pixels > 0f ? MathF.Round(scale * pixels) / pixels : scale;
        pic.localScale = new Vector3(stepped, stepped, stepped);
    }

    /// <summary>The landing shake: along x after a sideways move, along y after a fall.</summary>
    public void PlayShake(bool isHorizontalMove)
    {
        var pic = blockImg.transform;
        pic.DOKill(complete: true);
        var strength = isHorizontalMove ? new Vector3(ShakeStrength, 0f, 0f) : new Vector3(0f, ShakeStrength, 0f);
        pic.DOShakePosition(ShakeSeconds, strength, 10, 90f, true).OnComplete(_snapPicture);
    }

    /// <summary>Puts the picture back at the cell's centre.</summary>
    public void SnapPicture() => blockImg.transform.anchoredPosition = Vector2.Zero;

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke(this);

    private object HintId() => blockImg;

    /// <summary>True while the cell's shimmer timer is counting down to the next shimmer.</summary>
    private bool IsShimmerPending => shinningTimer is { isDone: false };

    private void StartShimmerTimer()
    {
        Timer.Cancel(shinningTimer);
        if (IsEmpty) return;
        // The effect is made with the cell's first timer (a board being built allocates anyway), not at its first
        // shimmer: an idle board's frames then make nothing, from its first second on.
        MakeShimmerEffect();
        float seconds = ShimmerMinSeconds + (float)ShimmerRandom.NextDouble() * (ShimmerMaxSeconds - ShimmerMinSeconds);
        // One timer per cell, restarted for every shimmer: an idle board allocates nothing.
        if (shinningTimer is null) shinningTimer = Timer.Register(seconds, _onShimmerTimer, autoDestroyOwner: this);
        else shinningTimer.Restart(seconds);
        if (_shimmerResting) shinningTimer.Pause();
    }

    /// <summary>Holds the timer of the next shimmer while resting (one playing now ends as usual), and lets it run on after.</summary>
    public void RestShimmer(bool resting)
    {
        _shimmerResting = resting;
        if (resting) Timer.Pause(shinningTimer);
        else Timer.Resume(shinningTimer);
    }

    private void OnShimmerTimer()
    {
        if (IsEmpty || !MakeShimmerEffect()) return;
        if (_shapeDirty)
        {
            shinningEffect!.SetShape(blockImg.sprite);
            _shapeDirty = false;
        }
        shinningEffect!.Play(_onShimmerPlayed);
    }

    /// <summary>The cell's shimmer effect, made once (hidden until played); false when the cell has no template for it.</summary>
    private bool MakeShimmerEffect()
    {
        if (shinningEffect) return true;
        if (shinningTemplate is null) return false;
        var go = shinningTemplate.Instantiate(World, blockImg.transform, worldPositionStays: false);
        go.transform.SetAsFirstSibling();
        shinningEffect = go.GetComponent<BlockShimmer>();
        return shinningEffect is not null;
    }

    private void OnShimmerPlayed()
    {
        if (!IsEmpty && !IsShimmerPending) StartShimmerTimer();
    }
}
