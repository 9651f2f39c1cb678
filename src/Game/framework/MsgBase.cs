namespace Vexel;

/// <summary>
/// A typed message with one shared object per message class: senders fill <see cref="inst"/> and send it,
/// so a send allocates nothing. Listeners that keep its data copy the fields; the next send overwrites them.
/// </summary>
public abstract class MsgBase<T> where T : MsgBase<T>, new()
{
    public static readonly T inst = new();

    /// <summary>Sends this object as the payload of <paramref name="msgType"/>.</summary>
    public void Send(MsgType msgType) => Message.Send(msgType, this);
}
