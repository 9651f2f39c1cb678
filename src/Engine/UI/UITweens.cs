/*
 * Starts tweens that read and write one property of a UI component through a getter and a setter,
 * on the tween runner of that component's own world, with the component set as the tween's target.
 */
using Blokari.Engine.UI;

namespace Blokari.Engine.Tweening;

/// <summary>Tweens of graphics and canvas groups (their target is the component), run by its world.</summary>
public static class UITweens
{
    /// <summary>
    /// The setter rereads the colour at each step and replaces only its alpha, so other channels
    /// changed meanwhile are kept.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic g, float endAlpha, float duration) =>
        g.World.Tweens.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        g.World.Tweens.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        group.World.Tweens.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        image.World.Tweens.To(() => image.fillAmount, v => image.fillAmount = v, end, duration).SetTarget(image);
}
