using Vexel.Ads;
using Vexel.Analytics;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Blokari.Protocol;
using Vexel;
using Vexel.UI;

namespace Blokari.Core;

/// <summary>
/// The game screen: the board, the level number and the big-cash bar. It passes levels (with the level-end
/// reward and interstitial while the reward economy is active), starts the next board and, after the
/// tutorial, hands out the newcomer's red packet.
/// </summary>
public sealed class GameView : SoundBaseView, IBoardScreen
{
    public const string LevelTextKey = "txt_level";

    /// <summary>The level number ("txt_level" with "val").</summary>
    public LocalizedText CurrentLevelText = null!;

    /// <summary>The big-cash bar; shown while the reward economy is active (its own switch follows the economy).</summary>
    public RectTransform? barBigCash;

    /// <summary>The bar's icon, where won cups and cash tokens fly.</summary>
    public RectTransform? barBigCashIcon;

    public GameController board = null!;

    private Action<bool>? _afterLevelRedPacket;
    private Action? _levelRedPacket;
    private Action<bool>? _onInterstitialClosed;
    private bool _levelShown;

    public override void OnInit()
    {
        base.OnInit();
        _levelRedPacket = LevelRedPacket;
        _afterLevelRedPacket = _ =>
        {
            PlayNext();
            Message.Send(MsgType.PASS_NORMAL_LEVEL);
            AdManager.Instance.OnPassLevel();
        };
        // A rewarded close is followed by the reward-finish callback; only a close without reward needs the packet here.
        _onInterstitialClosed = rewarded =>
        {
            if (!rewarded) LevelRedPacket();
        };
        UpdateText();
        StartCoroutine(GuideWatch());
        Message.Send(MsgType.ShowCrossAppBtn);
        Message.Send(MsgType.ShowShareBtn);
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        SetActive(true);
        board.Init(this);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }

    /// <summary>The level-finish display has ended: count the level, then the reward and the next board.</summary>
    public void OnLevelPass()
    {
        GameController.LevelEvent("Level_Finish", source);
        // Kept in memory; the record reaches the file with the next save.
        if (GameData.Prefs is { } record) record.nextLevel++;
        if (!SpriteManager.IsRedPacketWorking())
        {
            PlayNext();
            return;
        }
        SpriteManager.Instance!.ShowReward(COIN_FROM.过关插屏, _levelRedPacket, _onInterstitialClosed, true, false, AnimatedButton.AD_TYPE.插屏);
    }

    /// <summary>The next level: a new board slides in and the level number follows.</summary>
    public void PlayNext()
    {
        board.Next();
        UpdateText();
        Message.Send(MsgType.LEVEL_FINISH);
        Message.Send(MsgType.LEVEL_UPDATE);
    }

    /// <summary>Shows the level number.</summary>
    public void UpdateText()
    {
        CurrentLevelText.Refresh("val", GameData.NextLevel.ToString(CultureInfo.InvariantCulture));
        var t = CurrentLevelText.transform;
        if (_levelShown)
        {
            t.DOKill(complete: true);
            t.DOPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.4f, 6);
        }
        _levelShown = true;
    }

    private void LevelRedPacket() => MsgTriggerRed.Send(COIN_FROM.过关红包, string.Empty, true, _afterLevelRedPacket, true);

    private IEnumerator GuideWatch()
    {
        bool newcomer = !GameData.HasFinishGuide;
        while (!GameData.HasFinishGuide) yield return null;
        if (newcomer)
        {
            AttributionSDK.Instance.GetVexelSecurit();
            MsgTriggerRed.Send(COIN_FROM.新手红包, string.Empty, true, null, true);
        }
        while (board && board.AnyBlockMoving()) yield return null;
        if (!newcomer && (GameData.Prefs?.startAppCnt ?? 0) > 1 && !GameData.TodayHasAutoOpenBigCash && SpriteManager.IsRedPacketWorking())
        {
            ContextManager.PushContext(new BigCashContext());
            GameData.TodayHasAutoOpenBigCash = true;
        }
    }
}
