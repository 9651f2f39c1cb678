using Blokari.Engine;
using Vexel;

using Timer = Vexel.Timer;

namespace Blokari.Core;

/// <summary>The floating bubbles of the game screen: every new level they all fade in again, one after the other.</summary>
public sealed class GameBubble : Behaviour
{
    /// <summary>The extra delay between bubbles of a round.</summary>
    public const float BubbleStepSeconds = 0.2f;

    public readonly List<GameBubbleItem> items = new();

    /// <summary>Seconds before a round starts.</summary>
    public float CreateDelayTime;

    /// <summary>Extra delay added to each bubble.</summary>
    public float CreateBetweenTime = 0.2f;

    private Action<object?> _onLevelFinish = null!;
    private Action _showRound = null!;
    private Timer? _round;
    private DecorRest _rest;

    protected override void Awake()
    {
        _onLevelFinish = _ => StartRound();
        _showRound = ShowRound;
    }

    protected override void Start()
    {
        Message.AddListener(MsgType.LEVEL_FINISH, _onLevelFinish);
        StartRound();
    }

    protected override void Update()
    {
        if (!_rest.Changed(World)) return;
        for (int i = 0; i < items.Count; i++) items[i].RestFloat(_rest.IsResting);
    }

    protected override void OnDestroy()
    {
        Message.RemoveListener(MsgType.LEVEL_FINISH, _onLevelFinish);
        Timer.Cancel(_round);
    }

    /// <summary>After <see cref="CreateDelayTime"/>, bubble i fades in after i × 0.2 s + <see cref="CreateBetweenTime"/>.</summary>
    public void StartRound()
    {
        Timer.Cancel(_round);
        _round = Timer.Register(CreateDelayTime, _showRound, autoDestroyOwner: this);
    }

    private void ShowRound()
    {
        _round = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.gameBubble = this;
            item.index = i;
            item.Show(i * BubbleStepSeconds + CreateBetweenTime, null);
        }
    }
}
