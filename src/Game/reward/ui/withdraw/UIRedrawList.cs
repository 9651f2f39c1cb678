using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Protocol;

namespace Vexel.UI;

/// <summary>One channel's page: its slots as a grid of toggles, the first slot with payouts left switched on.</summary>
public sealed class UIRedrawList : Behaviour
{
    public RectTransform? content;
    public ToggleGroup? tgGroup;
    public Template? itemTemplate;
    public Template? newerTemplate;
    public Template? customTemplate;
    public string payment = string.Empty;

    /// <summary>The items by slot amount (amounts are distinct within a channel).</summary>
    public readonly Dictionary<long, RedrawItem> redrawItems = new();

    public void SetInfo(string payment, IReadOnlyList<ResRedPayCntInfo> slots)
    {
        this.payment = payment;
        if (content is null) return;
        WithdrawLayout.ClearChildren(content);
        redrawItems.Clear();
        bool switched = false;
        foreach (var slot in slots)
        {
            // A newcomer slot shows only while it can be used; the custom amount shows like any slot, used up or not.
            Template? template = slot.newer == 1 ? (slot.last > 0 ? newerTemplate : null)
                : slot.amount == -1 ? customTemplate : itemTemplate;
            if (template is null || redrawItems.ContainsKey(slot.amount)) continue;
            var go = template.Instantiate(World, content, worldPositionStays: false);
            go.name = slot.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var item = go.GetComponent<RedrawItem>()!;
            item.SetInfo(payment, slot);
            if (item.toggle is not null)
            {
                item.toggle.group = tgGroup;
                bool on = !switched && slot.last != 0;
                item.toggle.SetIsOnWithoutNotify(on);
                switched |= on;
            }
            redrawItems[slot.amount] = item;
        }
    }

    /// <summary>The withdraw button: the slot switched on starts its withdrawal.</summary>
    public void OnRedrawClick()
    {
        foreach (var item in redrawItems.Values)
            if (item.toggle is { isOn: true } t && t.gameObject.activeInHierarchy)
            {
                item.RedrawClick();
                return;
            }
    }
}
