/*
 * Builds a fixed UI scene in its constructor, then advances it one frame per call. The canvas
 * comes first, then images and texts are hung under it through Child, and tweens start on some
 * images. Frame and DrawCalls share one host, so the count describes the latest step.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;

namespace Blokari.Benchmarks;

/// <summary>
/// The engine's reference scene on the headless host: one scaled canvas with 100 images,
/// 20 texts and 10 endlessly running tweens. One step is a whole frame: update and draw submission.
/// </summary>
internal sealed class EngineFrameWorkload
{
    public const int Images = 100;
    public const int Texts = 20;
    public const int Tweens = 10;
    private const int SettleFrames = 120;

    private readonly HeadlessHost _host = new();

    public EngineFrameWorkload()
    {
        var world = _host.World;
        world.Services.DefaultFont = new Font("bench", [new byte[] { 0 }]);
        var canvas = new GameObject(world, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var white = new Sprite("white", Texture.CreateWhite());

        for (int i = 0; i < Images; i++)
        {
            var image = Child(canvas.transform, $"image{i}", new Vector2(90, 90)).gameObject.AddComponent<Image>();
            image.sprite = white;
            image.color = i % 2 == 0 ? new Color(0.9f, 0.3f, 0.3f) : new Color(0.3f, 0.5f, 0.9f);
            // Integer division gives ten rows of ten: image 37 is in column 7, row 3, at (250,
            // -150).
            image.transform.anchoredPosition = new Vector2(-450 + i % 10 * 100, -450 + i / 10 * 100);
        }
        for (int i = 0; i < Texts; i++)
        {
            var text = Child(canvas.transform, $"text{i}", new Vector2(500, 60)).gameObject.AddComponent<Text>();
            text.fontSize = 36;
            text.text = $"Level {i + 1}: <color=#FFCB3D>{i * 125}</color> coins";
            text.transform.anchoredPosition = new Vector2(0, 560 + i * 60);
        }
        for (int i = 0; i < Tweens; i++)
        {
            // Images were parented before the texts, so indices 0, 10 up to 90 all hit images;
            // adding children earlier would shift them.
            var target = canvas.transform.GetChild(i * 10);
            // Endless loops keep every tween running however many frames are measured.
            target.DOScale(1.2f, 0.5f + i * 0.05f).SetLoops(-1, LoopType.Yoyo);
        }
        // Steps past the first frames here, which also gives DrawCalls a frame to read before the
        // first Frame call.
        _host.StepFrames(SettleFrames);
    }

    public int DrawCalls => _host.LastFrame.Calls.Count;

    public void Frame() => _host.Step();

    private static RectTransform Child(RectTransform parent, string name, Vector2 size)
    {
        var go = new GameObject(parent.World, name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.sizeDelta = size;
        return go.transform;
    }
}
