namespace Vexel;

/// <summary>The payload of <see cref="MsgType.ITEM_CHANGE"/>: one item's change, or a batch of them.</summary>
public sealed class MsgItemUpdate : MsgBase<MsgItemUpdate>
{
    public int oldValue;
    public int addValue;
    public ItemType itemType;
    public bool isPopup = true;
    public ItemChange[] items = [];

    /// <summary>Announces one item's change.</summary>
    public static void Send(int addValue, int oldValue, ItemType itemType, bool isPopup)
    {
        var msg = inst;
        msg.addValue = addValue;
        msg.oldValue = oldValue;
        msg.itemType = itemType;
        msg.isPopup = isPopup;
        msg.items = [];
        msg.Send(MsgType.ITEM_CHANGE);
    }

    /// <summary>Announces a batch of changes; the single-item fields are cleared.</summary>
    public static void Send(ItemChange[] items, bool isPopup)
    {
        var msg = inst;
        msg.items = items;
        msg.isPopup = isPopup;
        msg.oldValue = 0;
        msg.addValue = 0;
        msg.itemType = ItemType.NONE;
        msg.Send(MsgType.ITEM_CHANGE);
    }
}
