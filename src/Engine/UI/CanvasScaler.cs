using System.Numerics;

namespace Blokari.Engine.UI;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Sizes its root canvas from the screen each frame: with <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the canvas is the reference resolution scaled to fit the screen by the match mode.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = DefaultReferenceResolution;
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, values between blend them (logarithmically).</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The scale used with <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>Pixels per canvas unit for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        float sx = screenWidth / MathF.Max(1f, referenceResolution.X);
        float sy = screenHeight / MathF.Max(1f, referenceResolution.Y);
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    /// <summary>The canvas size in canvas units for a screen of the given size.</summary>
    public Vector2 ComputeCanvasSize(float screenWidth, float screenHeight)
    {
        float s = ComputeScale(screenWidth, screenHeight);
        return new Vector2(screenWidth / s, screenHeight / s);
    }
}
