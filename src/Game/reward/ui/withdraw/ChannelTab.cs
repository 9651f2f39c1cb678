using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>A channel's tab on the withdrawal screen: its icon and name; the selected one is lit.</summary>
public sealed class ChannelTab : Behaviour
{
    public Button? button;
    public Image? face;
    public Text? txtName;
    public CashIcon? icon;
    public Sprite? onSprite;
    public Sprite? offSprite;

    private Action? _onClick;

    public void SetInfo(string payment, Action onClick)
    {
        if (_onClick is null) button?.onClick.AddListener(() => _onClick?.Invoke());
        _onClick = onClick;
        if (txtName is not null) txtName.text = payment;
        icon?.UpdateIcon(payment);
    }

    public void SetSelected(bool selected)
    {
        if (face is not null) face.sprite = selected ? onSprite : offSprite;
    }
}
