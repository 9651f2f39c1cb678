namespace Vexel;

/// <summary>Item counts. Counts never become negative; a change of <see cref="ItemType.RedPack"/> is ignored.</summary>
public sealed partial class GameData
{
    public static int GetItemCnt(ItemType itemType)
        => Prefs is { } record && record.itemLists.TryGetValue((int)itemType, out int count) ? count : 0;

    /// <summary>Sets a count (a negative one becomes 0; an absent type is only added for a positive count) and saves.</summary>
    public static void SetItemCnt(ItemType itemType, int value)
    {
        if (Prefs is not { } record) return;
        if (record.itemLists.ContainsKey((int)itemType)) record.itemLists[(int)itemType] = Math.Max(0, value);
        else if (value > 0) record.itemLists[(int)itemType] = value;
        SaveData(true);
    }

    /// <summary>Changes a count, saves, and announces it under the item type's own key with an <see cref="ItemChange"/>.</summary>
    public static void ChangeItemCnt(ItemType itemType, int value, bool isPopup)
    {
        int old = _ChangeItemCnt(itemType, value, true);
        Message.Send(itemType, new ItemChange { itemType = itemType, addValue = value, oldValue = old, isPopup = isPopup });
    }

    /// <summary>
    /// Applies several changes in the map's order without saving, announces each under its item type's key,
    /// then all of them together with <see cref="MsgItemUpdate"/>.
    /// </summary>
    public static void ChangeItemCnt(IDictionary<ItemType, float> changes, bool isPopup)
    {
        var items = new ItemChange[changes.Count];
        int n = 0;
        foreach (var (itemType, amount) in changes)
        {
            int old = _ChangeItemCnt(itemType, (int)amount, false);
            var change = new ItemChange { itemType = itemType, addValue = amount, oldValue = old, isPopup = isPopup };
            Message.Send(itemType, change);
            items[n++] = change;
        }
        MsgItemUpdate.Send(items, isPopup);
    }

    /// <summary>Takes <paramref name="value"/> items when there are enough.</summary>
    public static bool UseItem(ItemType itemType, int value)
    {
        if (GetItemCnt(itemType) < value) return false;
        ChangeItemCnt(itemType, -value, false);
        return true;
    }

    /// <summary>The change rule: adds <paramref name="value"/> and returns the count before it.</summary>
    public static int _ChangeItemCnt(ItemType itemType, int value, bool isSaveData)
    {
        if (itemType == ItemType.RedPack || Prefs is not { } record) return 0;
        int key = (int)itemType;
        int old = GetItemCnt(itemType);
        if (record.itemLists.ContainsKey(key))
        {
            int sum = old + value;
            record.itemLists[key] = value < 0 && sum < 0 ? 0 : sum;
        }
        else if (value > 0)
        {
            record.itemLists[key] = value;
        }
        if (isSaveData) SaveData(true);
        return old;
    }
}
