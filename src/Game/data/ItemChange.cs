namespace Vexel;

/// <summary>One item count change, carried by the per-item message and inside <see cref="MsgItemUpdate"/>.</summary>
public sealed class ItemChange
{
    public ItemType itemType;
    public float addValue;
    public float oldValue;
    public bool isPopup;
}
