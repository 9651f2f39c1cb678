using Blokari.Engine.Audio;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Hosting.Window;

/// <summary>The platform services the window host supplies to its world.</summary>
public sealed class WindowServices
{
    internal WindowServices(EngineLog log, FontStashFonts fonts, IAudioDevice audio, SdlClipboard clipboard)
    {
        Log = log;
        Fonts = fonts;
        Audio = audio;
        Clipboard = clipboard;
    }

    public EngineLog Log { get; }
    public FontStashFonts Fonts { get; }

    /// <summary>The sound device: OpenAL, or the silent device when the machine has none.</summary>
    public IAudioDevice Audio { get; }
    public SdlClipboard Clipboard { get; }
}
