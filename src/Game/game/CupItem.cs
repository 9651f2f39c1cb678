using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Animation;
using Blokari.Engine.Tweening;
using Vexel;
using Vexel.Config;

namespace Blokari.Core;

/// <summary>
/// The cup hidden under nine cells (3 × 3). Once all of them are cleared it bursts out, rises to the
/// screen's centre and flies to the big-cash bar, which adds one cup to the player's items.
/// </summary>
public sealed class CupItem : Behaviour
{
    public const int Span = 3;
    public const string ObjectName = "cupItem";
    public const float RiseSeconds = 0.3f;
    public const float HoldSeconds = 1f;
    public const float FlySeconds = 0.5f;

    /// <summary>The nine cells the cup covers.</summary>
    public readonly List<BlockItem> bindInfos = new(Span * Span);

    /// <summary>The cup's visual, with the animator of "hide", "show" and "outline".</summary>
    public RectTransform effRoot = null!;

    /// <summary>The game screen, to which the visual moves when the cup is won.</summary>
    public RectTransform? uiRoot;

    /// <summary>The big-cash bar's icon, where the won cup flies.</summary>
    public RectTransform? flyTarget;

    public CupAnimListener animListener = null!;

    private Animator Anim => effRoot.gameObject.GetComponent<Animator>()!;

    /// <summary>Binds the cells (x + i, y + j), i and then j from 0 to 2, and rests the cup under them.</summary>
    public void Bind(GameController board, int x, int y)
    {
        bindInfos.Clear();
        for (int i = 0; i < Span; i++)
            for (int j = 0; j < Span; j++)
                if (board.GetPuzzleItem(x + i, y + j) is { } cell) bindInfos.Add(cell);
        Anim.SetTrigger(CupAnimations.Hide);
    }

    /// <summary>Tells <paramref name="onFinish"/> whether the cup was won: all its cells are empty.</summary>
    public void CheckClear(Action<bool> onFinish)
    {
        int blockCnt = 0;
        for (int i = 0; i < bindInfos.Count; i++)
            if (!bindInfos[i].IsEmpty) blockCnt++;
        GameLog.Log($"Check Cup: blockCnt={blockCnt}");
        if (blockCnt > 0)
        {
            if (blockCnt < bindInfos.Count) Anim.SetTrigger(CupAnimations.Outline);
            onFinish(false);
            return;
        }
        if (uiRoot is not null)
        {
            effRoot.SetParent(uiRoot, worldPositionStays: true);
            effRoot.SetAsLastSibling();
        }
        animListener.Listen(() => FlyToBar(onFinish));
        Anim.SetTrigger(CupAnimations.Show);
    }

    private void FlyToBar(Action<bool> onFinish)
    {
        Anim.enabled = false;
        var visual = effRoot;
        var screen = uiRoot ?? visual.root;
        var centre = screen.TransformPoint(screen.rect.center);
        var target = flyTarget is not null ? flyTarget.TransformPoint(flyTarget.rect.center) : screen.TransformPoint(new Vector2(screen.rect.center.X, screen.rect.yMax));
        World.Tweens.Sequence()
            .Append(visual.DOScale(1.5f, RiseSeconds).SetEase(Ease.OutBack))
            .Join(visual.DOMove(new Vector3(centre, 0f), RiseSeconds))
            .AppendInterval(HoldSeconds)
            .Append(visual.DOScale(0.3f, FlySeconds))
            .Join(visual.DOMove(new Vector3(target, 0f), FlySeconds))
            .AppendCallback(() =>
            {
                GameData.Cup += 1;
                GameData.NextGetCupLevel += ProductManager.Config.bigCashRewardCupLevelDt;
                GameObject.Destroy(visual.gameObject);
                onFinish(true);
            })
            .SetTarget(visual);
    }

    protected override void OnDestroy()
    {
        // The visual may have moved to the game screen; it goes with its cup.
        if (effRoot && !ReferenceEquals(effRoot.parent, transform)) GameObject.Destroy(effRoot.gameObject);
    }
}
