/*
 * Registers and builds the particle burst that GameViewTemplate.Build gives to the level-finish
 * display as its effect template; Register returns the existing template when Path is already
 * known, so repeated calls are harmless.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;

namespace Blokari.Core;

/// <summary>"Game/LevelFinishEffect": a burst of golden sparkles thrown up over the board; it destroys itself when done.</summary>
public static class LevelFinishEffectTemplate
{
    public const string Path = "Game/LevelFinishEffect";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = new GameObject(world, "LevelFinishEffect");
        go.transform.sizeDelta = new Vector2(700, 300);
        var burst = go.AddComponent<ParticleEffect>();
        burst.sprite = world.Resources.Load<Sprite>("Sprites/Game/sparkle");
        burst.duration = 0.3f;
        burst.burstCount = 46;
        burst.startLifetime = 1.1f;
        burst.minStartSpeed = 500f;
        burst.maxStartSpeed = 1100f;
        burst.direction = 90f;
        burst.spread = 160f;
        // Pulls the sparkles back down within their 1.1 s life: one thrown straight up at 1100
        // stops after about 0.79 s, some 432 units up.
        burst.gravity = new Vector2(0, -1400f);
        burst.startSize = 46f;
        burst.endSize = 18f;
        burst.maxSpin = 360f;
        burst.startColor = Color.FromBytes(0xFF, 0xF1, 0xA8);
        // Same gold family but with zero alpha, so sparkles fade out instead of vanishing
        // abruptly.
        burst.endColor = Color.FromBytes(0xFF, 0xCB, 0x3D).WithAlpha(0f);
        burst.shape = EmitShape.Rect;
        burst.destroyOnFinish = true;
        return go;
    }
}
