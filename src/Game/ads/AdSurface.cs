using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.NativeDesktop.Ads;

namespace Vexel.Ads;

/// <summary>
/// Draws the network's ads in the game's window: its own canvas above every view, full-screen ad cards and the
/// banner or card strips. The network calls it from its thread; the work is done on the main thread.
/// </summary>
public sealed class AdSurface : IAdSurface
{
    public const string RootName = "AdSurface";
    public const int SortingOrder = 30000;

    private readonly Dictionary<string, InlineAdView> _inline = new(StringComparer.Ordinal);
    private RectTransform? _root;

    /// <summary>The full-screen ad on screen, if any (main thread).</summary>
    public AdCardView? Current { get; private set; }

    public IReadOnlyDictionary<string, InlineAdView> Inline => _inline;

    public void ShowFullScreen(FullScreenAd ad) => Loom.QueueOnMainThread(() =>
    {
        var view = AdViewTemplates.BuildCard(Root());
        Vexel.UI.UIManager.SetTransformLayer(view.gameObject, Vexel.UI.UIManager.UILayer);
        Current = view;
        view.Show(ad);
    });

    public void ShowInline(InlineAd ad) => Loom.QueueOnMainThread(() =>
    {
        HideNow(ad.Type);
        var view = AdViewTemplates.BuildInline(Root(), ad.Height, closable: ad.Type != "Banner");
        Vexel.UI.UIManager.SetTransformLayer(view.gameObject, Vexel.UI.UIManager.UILayer);
        _inline[ad.Type] = view;
        view.Show(ad);
    });

    public void HideInline(string type) => Loom.QueueOnMainThread(() => HideNow(type));

    private void HideNow(string type)
    {
        if (_inline.Remove(type, out var view) && view) GameObject.Destroy(view.gameObject);
    }

    private RectTransform Root()
    {
        if (_root) return _root!;
        var world = World.Current;
        var go = new GameObject(world, RootName);
        GameObject.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingLayerName = Vexel.UI.UIManager.UILayerName;
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = CanvasScaler.DefaultReferenceResolution;
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        go.AddComponent<GraphicRaycaster>();
        go.layer = Vexel.UI.UIManager.UILayer;
        _root = go.transform;
        _root.StretchToParent();
        return _root;
    }
}
