using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Blokari.Protocol;

namespace Vexel.UI;

/// <summary>A payment channel's icon, "Icon/pay/" + name ("_S" for the small one); hidden when there is none.</summary>
public sealed class CashIcon : Behaviour
{
    public const string Folder = "Sprites/Icon/pay/";

    public Image? image;
    public bool isSmall;
    /// <summary>Shows the default channel and follows the slot table.</summary>
    public bool isSelf;

    private Action<object?>? _onSlots;

    protected override void OnEnable()
    {
        if (!isSelf) return;
        _onSlots ??= _ => Loom.QueueOnMainThread(() => UpdateIcon(Vexel.Payment.RedrawManager.Instance.GetPayChannel()));
        Message.AddListener(OPERATION.REDPAY_CNT, _onSlots);
        UpdateIcon(Vexel.Payment.RedrawManager.Instance.GetPayChannel());
    }

    protected override void OnDisable()
    {
        if (_onSlots is not null) Message.RemoveListener(OPERATION.REDPAY_CNT, _onSlots);
    }

    public void UpdateIcon(string? cashName)
    {
        if (image is null) return;
        var sprite = string.IsNullOrEmpty(cashName) ? null : World.Resources.Load<Sprite>(Folder + cashName + (isSmall ? "_S" : ""));
        image.sprite = sprite;
        image.enabled = sprite is not null;
    }
}
