/*
 * Builds the round buttons and the money counter that hang from the top edge of the game screen.
 * Build calls RoundButtons once, and that calls RoundButton for each button, which makes the face,
 * the icon, the tap sound and the optional extras and hands back the red dot. The dots are wired
 * up afterwards: the wheel and sign-in dots go to one DailyRedDots on the screen, the piggy bank's
 * dot to its own RedPigButton.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Vexel;
using Vexel.UI;

namespace Blokari.Core;

/// <summary>
/// The game screen's buttons: lucky wheel and sign-in at the top left and the money counter at the top (while rewards
/// run), settings and, while rewards run, the piggy bank at the top right.
/// </summary>
public static partial class GameViewTemplate
{
    public static readonly Vector2 ButtonSize = new(140, 148);
    /// <summary>
    /// Measured from the screen's middle. With centred pivots a 140 wide button ends at 510, which
    /// leaves 30 units to the edge of the 1080 wide reference canvas.
    /// </summary>
    public const float ButtonColumnX = 440f;

    private static void RoundButtons(World world, RectTransform screen)
    {
        // The result is null only when dotted is false, so the null-forgiving marks hold as long
        // as these calls pass dotted: true.
        var wheel = RoundButton(world, screen, "btnTurntable", new Vector2(-ButtonColumnX, -150), "icon_wheel", UIContext.TurnTableContext, rewardsOnly: true, dotted: true)!;
        var signIn = RoundButton(world, screen, "btnSignIn", new Vector2(-ButtonColumnX, -320), "icon_signin", UIContext.SigninContext, rewardsOnly: true, dotted: true)!;
        RoundButton(world, screen, "btnSetting", new Vector2(ButtonColumnX, -150), "icon_settings", UIContext.SettingContext, rewardsOnly: false, dotted: false);
        var pigDot = RoundButton(world, screen, "btnPig", new Vector2(ButtonColumnX, -320), "icon_piggy", null, rewardsOnly: true, dotted: true)!;
        // The dot's target is the button object itself, so this puts RedPigButton on btnPig. That
        // button passes no context to open and therefore has no ButtonOpenUI.
        var pig = pigDot.target!.AddComponent<RedPigButton>();
        pig.dot = pigDot;
        pig.Refresh();
        // The balance, where the fly view's own counter sits, so coins land on the same spot; shown while rewards run.
        var money = FlyViewTemplate.MoneyCounter(screen, FlyViewTemplate.CounterAt);
        // Both anchors move to the middle of the top edge, so the counter follows that edge like
        // the nodes made by TopNode.
        money.transform.anchorMin = money.transform.anchorMax = new Vector2(0.5f, 1f);
        money.gameObject.AddComponent<RedCheck>();
        var dots = screen.gameObject.AddComponent<DailyRedDots>();
        dots.wheelDot = wheel;
        dots.signInDot = signIn;
    }

    /// <summary>
    /// Returns the button's red dot, or null when dotted is false. A null opens leaves the tap
    /// without a screen to open, so the caller has to add its own behaviour.
    /// </summary>
    private static RedDot? RoundButton(World world, RectTransform screen, string name, Vector2 fromTop, string icon, UIContext? opens, bool rewardsOnly, bool dotted)
    {
        var res = world.Resources;
        var t = TopNode(world, name, screen, fromTop, ButtonSize);
        var face = t.gameObject.AddComponent<Image>();
        face.sprite = res.Load<Sprite>("Sprites/Common/btn_round");
        var picture = Node(world, "icon", t);
        picture.anchoredPosition = new Vector2(0, 6);
        picture.sizeDelta = new Vector2(112, 112);
        var image = picture.gameObject.AddComponent<Image>();
        image.sprite = res.Load<Sprite>("Sprites/Common/" + icon);
        image.raycastTarget = false;
        var button = t.gameObject.AddComponent<Button>();
        t.gameObject.AddComponent<ButtonAudio>();
        if (opens is { } ui)
        {
            var open = t.gameObject.AddComponent<ButtonOpenUI>();
            open.btn = button;
            open.ui = ui;
        }
        if (rewardsOnly) t.gameObject.AddComponent<RedCheck>();
        if (!dotted) return null;
        var dot = Node(world, "redDot", t);
        dot.anchorMin = dot.anchorMax = Vector2.One;
        // Anchored to the top right corner and moved 16 inwards; with a centred pivot the 48 wide
        // dot still overlaps the corner by 8.
        dot.anchoredPosition = new Vector2(-16, -16);
        dot.sizeDelta = new Vector2(48, 48);
        var dotImage = dot.gameObject.AddComponent<Image>();
        dotImage.sprite = res.Load<Sprite>("Sprites/Common/red_dot");
        dotImage.raycastTarget = false;
        var redDot = dot.gameObject.AddComponent<RedDot>();
        redDot.target = t.gameObject;
        return redDot;
    }
}
