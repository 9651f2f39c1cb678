using Blokari.Engine.Rendering;
using Vexel;

namespace Blokari.Core;

/// <summary>The combo display: a picture for every group of five or more, the larger the group the later the picture.</summary>
public sealed class ComboItem : ScaleItem
{
    /// <summary>The smallest group that shows a combo picture.</summary>
    public const int FirstComboSize = 5;

    /// <summary>The combo pictures in ascending order of group size.</summary>
    public readonly List<Sprite> spriteCombos = new();

    public void Play(int comboCnt, Action? onFinish)
    {
        int i = comboCnt - FirstComboSize;
        if (i < 0 || spriteCombos.Count == 0)
        {
            onFinish?.Invoke();
            return;
        }
        var sprite = spriteCombos[Math.Min(i, spriteCombos.Count - 1)];
        imgCombo.sprite = sprite;
        AudioManager.Instance?.Play(sprite.name);
        imgCombo.SetNativeSize();
        PlayFadeAnim(onFinish);
    }
}
