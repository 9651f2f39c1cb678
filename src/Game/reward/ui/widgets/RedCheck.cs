using System.Numerics;
using Blokari.Engine;
using Blokari.Protocol;

namespace Vexel.UI;

/// <summary>
/// Shows its object only while the reward economy is active (or, with <see cref="ShowOnRedDisable"/>, only while it
/// is not). Hidden means scale 0, so it stays active and keeps listening.
/// </summary>
public sealed class RedCheck : Behaviour
{
    public bool ShowOnRedDisable;
    public Vector3 originScale = Vector3.One;

    private Action<object?>? _check;

    protected override void Awake()
    {
        originScale = transform.localScale;
        _check = _ => Check();
    }

    protected override void OnEnable()
    {
        Message.AddListener(MsgType.ON_RED_INIT, _check!);
        Message.AddListener(OPERATION.START_USER_ACCOUNT, _check!);
        Message.AddListener(OPERATION.REDPAY_CNT, _check!);
        Message.AddListener(MsgType.ON_RED_REFRESH_AMOUNT, _check!);
        Check();
    }

    protected override void OnDisable()
    {
        Message.RemoveListener(MsgType.ON_RED_INIT, _check!);
        Message.RemoveListener(OPERATION.START_USER_ACCOUNT, _check!);
        Message.RemoveListener(OPERATION.REDPAY_CNT, _check!);
        Message.RemoveListener(MsgType.ON_RED_REFRESH_AMOUNT, _check!);
    }

    public void Check()
    {
        bool working = SpriteManager.IsRedPacketWorking();
        transform.localScale = working != ShowOnRedDisable ? originScale : Vector3.Zero;
    }
}
