using System.Runtime.InteropServices;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Hosting.Window;

/// <summary>The system clipboard through SDL (text only, UTF-8).</summary>
public sealed class SdlClipboard : IClipboard
{
    /// <summary>The clipboard's text, or "" when it holds none or cannot be read.</summary>
    public string GetText()
    {
        try
        {
            if (SdlNative.SDL_HasClipboardText() == 0) return "";
            var ptr = SdlNative.SDL_GetClipboardText();
            if (ptr == IntPtr.Zero) return "";
            try { return Marshal.PtrToStringUTF8(ptr) ?? ""; }
            finally { SdlNative.SDL_free(ptr); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Puts text on the clipboard; false when the system refused it.</summary>
    public bool TrySetText(string text)
    {
        try
        {
            return SdlNative.SDL_SetClipboardText(text ?? "") == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public void SetText(string text) => TrySetText(text);
}
