/*
 * Builds a short burst out of child pictures and tweens them until they have faded. BlockItem
 * instantiates the effect at the removed cell, moves it under the board if a root is set, then
 * calls Play with the average colour of the block's picture. Play makes each piece through Part,
 * starts its motion and hands it to Fade, and finally schedules the destruction of the whole
 * object.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari.Core;

/// <summary>
/// The burst left where a block is removed: a ring, sparks and dots tinted with the block's colour.
/// It plays once and then destroys its object.
/// </summary>
public sealed class BlockRemoveEffect : Behaviour
{
    private const float Duration = 0.45f;
    private const int Sparks = 6;
    private const int Dots = 5;

    private static readonly Random Jitter = new();

    /// <summary>Plays the burst in the block's colour and destroys the effect when it has played.</summary>
    public void Play(Color tint)
    {
        var res = World.Resources;
        var ring = Part(res.Load<Sprite>("Sprites/Game/remove_ring"), 120, tint);
        ring.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        ring.transform.DOScale(1.5f, Duration).SetEase(Ease.OutCubic);
        Fade(ring, Duration);

        var spark = res.Load<Sprite>("Sprites/Game/remove_spark");
        for (int i = 0; i < Sparks; i++)
        {
            // Sparks start 60° apart; the jitter of up to 0.5 rad (about 29°) is less than that
            // step, so they stay spread around the circle.
            float angle = i * MathF.Tau / Sparks + (float)Jitter.NextDouble() * 0.5f;
            var part = Part(spark, 46, Color.Lerp(tint, Color.white, 0.35f));
            // Radians to degrees, less a quarter turn: a spark flying straight up (90°) keeps the
            // picture unrotated.
            part.transform.localRotationZ = angle * 180f / MathF.PI - 90f;
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (70f + (float)Jitter.NextDouble() * 30f);
            part.transform.DOAnchorPos(to, Duration).SetEase(Ease.OutQuad);
            part.transform.DOScale(0.4f, Duration).SetEase(Ease.InQuad);
            Fade(part, Duration);
        }

        var dot = res.Load<Sprite>("Sprites/Game/remove_dot");
        for (int i = 0; i < Dots; i++)
        {
            float angle = (float)Jitter.NextDouble() * MathF.Tau;
            var part = Part(dot, 16, tint);
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (40f + (float)Jitter.NextDouble() * 60f);
            part.transform.DOAnchorPos(to, Duration * 1.2f).SetEase(Ease.OutCubic);
            Fade(part, Duration * 1.2f);
        }
        // The dots run longest, 0.45 × 1.2 = 0.54 s; destroying at 0.5625 s lets them finish
        // first.
        World.Tweens.Delay(Duration * 1.25f, () => GameObject.Destroy(gameObject)).SetTarget(transform);
    }

    private Image Part(Sprite? sprite, float size, Color tint)
    {
        var go = new GameObject(World, "part");
        go.transform.SetParent(transform, false);
        go.transform.sizeDelta = new Vector2(size, size);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = tint;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The end colour is taken from the image when this is called, so the tint must already be set.
    /// </summary>
    private void Fade(Image image, float duration) =>
        World.Tweens.To(() => image.color, c => image.color = c, image.color.WithAlpha(0f), duration)
            .SetEase(Ease.InQuad).SetTarget(image);
}
