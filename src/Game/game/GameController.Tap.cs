using Vexel.UI;
using System.Collections;
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Vexel;

using Timer = Vexel.Timer;

namespace Blokari.Core;

/// <summary>A tap and what follows it: staggered removal, fall, column closing, each once no cell is moving.</summary>
public sealed partial class GameController
{
    /// <summary>The tap handler of every cell.</summary>
    public void OnBlockClick(BlockItem clickItem)
    {
        noTouchTime = 0f;
        if (clickItem.IsEmpty || AnyBlockMoving()) return;
        if (!GameData.HasFinishGuide && !_guidePassed) HideGuide();

        BoardRules.FindGroup(SnapshotColors(), clickItem.GetIndex(), _group);
        if (_group.Count < 2)
        {
            clickItem.ClickBubble();
            return;
        }
        _group.SortByColumnThenRow();
        StopHint();
        int m = BoardRules.Column(_group[0]);
        for (int i = 0; i < _group.Count; i++)
        {
            var cell = _cells[_group[i]];
            cell.Remove();
            cell.isMoving = true;
            float delay = (cell.info.posX - m) * RemoveStepSeconds + (float)random.NextDouble() * RemoveJitterSeconds;
            Timer.Register(delay, () => FinishRemoval(cell));
        }
        CallAfterBlockMoved(_fixVerticalPos);
        comboAnimFinish = false;
        PlayCombo(_group.Count);
    }

    private void FinishRemoval(BlockItem cell)
    {
        if (!cell) return;
        cell.ShowPicture(false);
        cell.isMoving = false;
        cell.PlayRemoveEff();
        if (SpriteManager.IsRedPacketWorking()) FlyCashToken(cell.transform, _gameView?.transform);
    }

    /// <summary>Lets the blocks fall into the gaps, then closes empty columns.</summary>
    public void FixVerticalPos()
    {
        BoardRules.PlanFall(SnapshotColors(), _moveMap);
        BlockMove(_moveMap);
        CallAfterBlockMoved(_fixHorizontalPos);
    }

    /// <summary>Slides the columns right of empty ones to the left, then runs the cup check.</summary>
    public void FixHorizontalPos()
    {
        BoardRules.PlanColumnClose(SnapshotColors(), _moveMap);
        if (_moveMap.Count > 0) BlockMove(_moveMap);
        CallAfterBlockMoved(_afterColumnsClosed);
    }

    /// <summary>
    /// Plays a move map: each picture slides to its target, which takes the colour on arrival. Moves of equal
    /// duration complete in map order, so a target moving away is emptied before its new block arrives.
    /// </summary>
    public void BlockMove(MoveMap map)
    {
        for (int i = 0; i < map.Count; i++)
        {
            var from = _cells[map.From(i)];
            var to = _cells[map.To(i)];
            from.isMoving = true;
            int color = from.info.spriteIndex;
            bool horizontal = from.info.posX != to.info.posX;
            var pic = from.blockImg.transform;
            pic.DOKill(complete: true);
            float seconds = horizontal
                ? HorizontalMoveSeconds
                : Vector3.Distance(from.transform.localPosition, to.transform.localPosition) / BlockMoveSpeed;
            pic.DOMove(to.transform.position, seconds).SetEase(Ease.Linear).OnComplete(() => FinishMove(from, to, color, horizontal));
        }
    }

    private void FinishMove(BlockItem from, BlockItem to, int color, bool horizontal)
    {
        to.Put(color, spriteBlocks[Math.Max(0, color)]);
        from.SnapPicture();
        from.Remove();
        from.ShowPicture(false);
        from.isMoving = false;
        from.MoveBubbleTo(to);
        to.PlayShake(horizontal);
    }

    /// <summary>
    /// Runs <paramref name="onFinish"/> once no cell is moving. One wait runs at a time: it lets the frame
    /// end, waits for the cells, calls back and only then finishes; a request made meanwhile waits its turn.
    /// </summary>
    public void CallAfterBlockMoved(Action onFinish)
    {
        if (_moveWait is not null)
        {
            _queuedWaits++;
            StartCoroutine(RequestAfterCurrentWait(onFinish));
            return;
        }
        _moveWait = StartCoroutine(WaitForBlocks(onFinish));
    }

    /// <summary>True while a wait for moving cells runs or a request waits for its turn.</summary>
    public bool IsWaitingForBlocks => _moveWait is not null || _queuedWaits > 0;

    private IEnumerator WaitForBlocks(Action onFinish)
    {
        yield return WaitForEndOfFrame.Instance;
        while (AnyBlockMoving()) yield return null;
        try
        {
            onFinish();
        }
        catch (Exception ex)
        {
            World.Services.Log.Exception(ex);
        }
        _moveWait = null;
    }

    private IEnumerator RequestAfterCurrentWait(Action onFinish)
    {
        while (_moveWait is not null) yield return null;
        _queuedWaits--;
        CallAfterBlockMoved(onFinish);
    }

    /// <summary>One cash token from a removed block flies to the big-cash bar; its arrival adds it to the player's cash.</summary>
    private static void FlyCashToken(RectTransform from, RectTransform? flyObjRoot)
    {
        static void Arrived() => GameData.Cash += 1;
        if (FlyListener.Instance is { } fly) fly.FlyToBarBigCash(1, 0f, Arrived, from, 0.3f, 0.5f, flyObjRoot);
        else Arrived();
    }
}
