/*
 * Pops a picture in over the board and hides it again. Enabling the item hides the picture until
 * PlayFadeAnim runs the scale sequence, whose last step hides it and calls back.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari.Core;

/// <summary>A picture that pops in over the board: scale 0 → 1.5, then a little bounce, then it hides (1.25 s in all).</summary>
public class ScaleItem : Behaviour
{
    /// <summary>
    /// Sum of the sequence's steps, 0.5 + 3 × 0.25. The sequence does not read it, so change both
    /// together.
    /// </summary>
    public const float FadeSeconds = 1.25f;

    /// <summary>The picture this item animates.</summary>
    public Image imgCombo = null!;

    private Sequence? _fade;

    protected override void OnEnable()
    {
        imgCombo.raycastTarget = false;
        imgCombo.gameObject.SetActive(false);
    }

    public void PlayFadeAnim(Action? onFinish)
    {
        // A replay drops the running sequence first; otherwise two would scale the same picture.
        _fade?.Kill();
        var pic = imgCombo.transform;
        imgCombo.color = imgCombo.color.WithAlpha(1f);
        pic.localScale = Vector3.Zero;
        imgCombo.gameObject.SetActive(true);
        _fade = World.Tweens.Sequence()
            .Append(pic.DOScale(1.5f, 0.5f))
            .Append(pic.DOScale(1.2f, 0.25f).SetEase(Ease.Linear))
            .Append(pic.DOScale(1.35f, 0.25f).SetEase(Ease.Linear))
            .Append(pic.DOScale(1.2f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                // Hidden before the callback, so a callback that plays the item again keeps its
                // picture visible.
                imgCombo.gameObject.SetActive(false);
                onFinish?.Invoke();
            });
        _fade.SetTarget(this);
    }
}
