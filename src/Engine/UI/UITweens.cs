using Blokari.Engine.UI;

namespace Blokari.Engine.Tweening;

/// <summary>Tweens of graphics, canvas groups and sliders (their target is the component), run by its world.</summary>
public static class UITweens
{
    public static Tweener<float> DOFade(this Graphic g, float endAlpha, float duration) =>
        g.World.Tweens.To(() => g.color.a, a => g.color = g.color.WithAlpha(a), endAlpha, duration).SetTarget(g);

    public static Tweener<Color> DOColor(this Graphic g, Color end, float duration) =>
        g.World.Tweens.To(() => g.color, c => g.color = c, end, duration).SetTarget(g);

    public static Tweener<float> DOFade(this CanvasGroup group, float endAlpha, float duration) =>
        group.World.Tweens.To(() => group.alpha, a => group.alpha = a, endAlpha, duration).SetTarget(group);

    /// <summary>Tweens the slider's value (listeners hear each step); with <paramref name="snapping"/> to whole numbers.</summary>
    public static Tweener<float> DOValue(this Slider slider, float end, float duration, bool snapping = false) =>
        slider.World.Tweens.To(() => slider.value, v => slider.value = snapping ? MathF.Round(v) : v, end, duration).SetTarget(slider);

    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        image.World.Tweens.To(() => image.fillAmount, v => image.fillAmount = v, end, duration).SetTarget(image);
}
