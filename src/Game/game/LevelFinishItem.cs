using System.Numerics;
using Blokari.Engine.Resources;
using Vexel;

namespace Blokari.Core;

/// <summary>The level-finish display: its picture pops in with its sound and a burst of confetti behind it.</summary>
public sealed class LevelFinishItem : ScaleItem
{
    /// <summary>The burst played on the item; it destroys itself when played.</summary>
    public Template? removeEffTemplate;

    public void Play(Action? OnFinish)
    {
        if (imgCombo.sprite is { } sprite) AudioManager.Instance?.Play(sprite.name);
        PlayFadeAnim(OnFinish);
        if (removeEffTemplate is not null)
        {
            var eff = removeEffTemplate.Instantiate(World, transform, worldPositionStays: false);
            eff.transform.anchoredPosition = Vector2.Zero;
        }
        imgCombo.transform.SetAsLastSibling();
    }
}
