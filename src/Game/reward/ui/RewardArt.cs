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

    /// <summary>The line that tells a player in the limited mode why a reward is so small; shown only in that mode.</summary>
    public static RectTransform LimitedNote(RectTransform panel, System.Numerics.Vector2 at)
    {
        var note = TemplateKit.Node("redIsLimited", panel, at, new System.Numerics.Vector2(800, 60));
        var text = TemplateKit.Label(note, bold: true, 34, LimitedRed);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24;
        text.resizeTextMaxSize = 34;
        text.gameObject.AddComponent<LocalizedText>().SetupTextID(LimitedKey);
        note.gameObject.AddComponent<RedIsLimited>();
        return note;
    }

    public const string LimitedKey = "txt_reward_limited";
    public static readonly Color LimitedRed = Color.FromBytes(0xE4, 0x56, 0x45);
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
