/*
 * Carries the board from a settled move to the end of the level. CheckCupClear lets the cup answer
 * first, then CheckGameFinish looks for remaining groups; with none left, LevelEnd waits for
 * rewards and the combo, shows the finish and tells the game view. DecideCup and PlaceCup share
 * _cupDue, so the decision must come before the placing. Each input mask pushed here is popped in
 * the matching callback.
 */
using System.Collections;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Vexel;
using Vexel.Config;
using Vexel.UI;

namespace Blokari.Core;

/// <summary>The level flow's half of the board: the combo, the cup and the end of a level.</summary>
public sealed partial class GameController
{
    private static readonly UIType[] NoSkips = [];

    /// <summary>The cup on the board, or none.</summary>
    public CupItem? cupItem;
    public ComboItem? comboItem;
    public LevelFinishItem? levelFinishItem;
    public Template? cupTemplate;

    /// <summary>Where the cup rests: under the cells, sliding in with the board.</summary>
    public RectTransform? cupLayer;

    private bool _cupDue;
    private bool _levelEnding;
    private Action? _onComboFinish;
    private Action? _onLevelFinishShown;
    private Action? _startLevelEnd;
    private Action<bool>? _onCupClear;

    /// <summary>True from the moment no group is left until the game screen is told the level is passed.</summary>
    public bool IsLevelEnding => _levelEnding;

    partial void PlayCombo(int comboCnt)
    {
        _onComboFinish ??= () => comboAnimFinish = true;
        // Without a combo item the flag is set at once, or LevelEnd would wait forever.
        if (comboItem is null) comboAnimFinish = true;
        else comboItem.Play(comboCnt, _onComboFinish);
    }

    partial void DestroyCup()
    {
        _cupDue = false;
        if (cupItem is null) return;
        GameObject.Destroy(cupItem.gameObject);
        cupItem = null;
    }

    partial void DecideCup()
    {
        var config = ProductManager.Config;
        // The level gap must match exactly: with a step of 5 and NextGetCupLevel 10, a cup is due
        // only at NextLevel 5. Winning one moves NextGetCupLevel on by the same step. With a
        // maximum of 10, cups stop at 8.
        _cupDue = SpriteManager.IsRedPacketWorking()
                  && GameData.NextGetCupLevel - GameData.NextLevel == config.bigCashRewardCupLevelDt
                  && GameData.Cup < config.bigCashRewardCupMax - 2;
    }

    partial void PlaceCup()
    {
        if (!_cupDue || cupItem is not null || !_built) return;
        _cupDue = false;
        // Next excludes its bound, hence the + 1: on a board of size 10 the corner is 0 to 7,
        // keeping all three cells inside.
        int y = random.Next(BoardRules.Size - CupItem.Span + 1);
        int x = random.Next(BoardRules.Size - CupItem.Span + 1);
        var cell = _cells[BoardRules.CellIndex(x, y)];
        // Created on the cell to take its position, then moved to its resting layer with the world
        // position kept.
        var go = (cupTemplate ?? GameScreenTemplates.Cup).Instantiate(World, cell.transform, worldPositionStays: false);
        go.name = CupItem.ObjectName;
        go.transform.SetParent(cupLayer ?? boardRoot, worldPositionStays: true);
        var cup = go.GetComponent<CupItem>() ?? throw new InvalidOperationException("The cup template has no CupItem.");
        cup.uiRoot = _gameView?.transform;
        cup.flyTarget = (_gameView as GameView)?.barBigCashIcon;
        cup.Bind(this, x, y);
        cupItem = cup;
    }

    partial void CheckCupClear()
    {
        GameLog.Log($"Blocks Block Check Cup: Call cupItem={(cupItem ? cupItem!.name : "null")}");
        if (cupItem is null)
        {
            CheckGameFinish();
            return;
        }
        _onCupClear ??= OnCupClear;
        // Pushed before the check, because an unwon cup calls back immediately and OnCupClear pops
        // the mask.
        InputMaskContext.Push(true);
        cupItem.CheckClear(_onCupClear);
    }

    private void OnCupClear(bool won)
    {
        InputMaskContext.Pop(true);
        // An unwon cup stays for the next check.
        if (won && cupItem is not null)
        {
            GameObject.Destroy(cupItem.gameObject);
            cupItem = null;
        }
        CheckGameFinish();
    }

    /// <summary>With no group left on a game screen, waits for the cells and then plays the end of the level.</summary>
    public void CheckGameFinish()
    {
        // _levelEnding keeps a repeated check from starting a second ending.
        if (GetBlockGroup().Count > 0 || _gameView is null || _levelEnding) return;
        _levelEnding = true;
        _startLevelEnd ??= () => StartCoroutine(LevelEnd());
        CallAfterBlockMoved(_startLevelEnd);
    }

    private IEnumerator LevelEnd()
    {
        if (SpriteManager.IsRedPacketWorking())
            while (ContextManager.Instance.IsTargetContext<RedRewardContext>(NoSkips) || SpriteManager.Instance?.isShowingReward == true)
                yield return null;
        // Masked only after the reward wait; OnLevelFinishShown pops it, with or without a finish
        // item.
        InputMaskContext.Push(true);
        while (!comboAnimFinish) yield return null;
        _onLevelFinishShown ??= OnLevelFinishShown;
        if (levelFinishItem is null) _onLevelFinishShown();
        else levelFinishItem.Play(_onLevelFinishShown);
    }

    private void OnLevelFinishShown()
    {
        InputMaskContext.Pop(true);
        // Cleared before the view is told, so a level started from OnLevelPass can end in its
        // turn.
        _levelEnding = false;
        _gameView?.OnLevelPass();
    }
}
