using Blokari.Engine.UI;

namespace Blokari.Engine.Tweening;

/// <summary>The slider's tween (its target is the slider), run by its world.</summary>
public static class SliderTweens
{
    /// <summary>Tweens the slider's value (listeners hear each step); with <paramref name="snapping"/> to whole numbers.</summary>
    public static Tweener<float> DOValue(this Slider slider, float end, float duration, bool snapping = false) =>
        slider.World.Tweens.To(() => slider.value, v => slider.value = snapping ? MathF.Round(v) : v, end, duration).SetTarget(slider);
}
