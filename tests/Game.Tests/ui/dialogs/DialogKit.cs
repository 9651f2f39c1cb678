using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.ui.dialogs;

/// <summary>The UI kit's world with the shipped language tables loaded and the real view templates.</summary>
public sealed class DialogKit : IDisposable
{
    public DialogKit(IDictionary<string, string?>? settings = null)
    {
        Kit = new UiKit(settings);
        // Resources decode on the main thread, so a load completes on the next frame.
        Host.World.Resources.DecodeOnWorker = false;
        bool loaded = false;
        LangProxy.Init(() => loaded = true);
        for (int i = 0; i < 10 && !loaded; i++) Host.Step();
        Assert.True(loaded, "the language tables did not load");
    }

    public UiKit Kit { get; }
    public HeadlessHost Host => Kit.Main.Host;
    public ContextManager Stack => Kit.Stack;

    /// <summary>Steps frames until the given seconds of game time have passed.</summary>
    public void Wait(float seconds) => Host.Advance(seconds);

    public T View<T>(UIType type) where T : BaseView =>
        Kit.UI.FindUI(type)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} for {type}.");

    public void Tap(Component target) => Host.Tap(target.transform);

    public void Dispose() => Kit.Dispose();
}
