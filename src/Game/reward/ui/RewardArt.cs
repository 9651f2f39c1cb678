using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>Pictures of the reward screens ("Sprites/Reward/…").</summary>
internal static class RewardArt
{
    public const string Reward = "Sprites/Reward/";

    public static Image Picture(RectTransform on, string sprite, bool raycast = false)
    {
        var image = on.gameObject.AddComponent<Image>();
        image.sprite = on.World.Resources.Load<Sprite>(Reward + sprite);
        image.raycastTarget = raycast;
        return image;
    }
}

/// <summary>Turns its object slowly (one turn in 12 s) while it is enabled: light rays behind rewards.</summary>
public sealed class SlowTurn : Behaviour
{
    public const float TurnSeconds = 12f;

    protected override void OnEnable()
    {
        transform.DOKill();
        transform.localRotationZ = 0f;
        transform.DOLocalRotate(-360f, TurnSeconds).SetEase(Ease.Linear).SetLoops(-1);
    }

    protected override void OnDisable() => transform.DOKill();
}
