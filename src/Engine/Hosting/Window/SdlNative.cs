using System.Reflection;
using System.Runtime.InteropServices;

namespace Blokari.Engine.Hosting.Window;

/// <summary>The few SDL calls MonoGame does not expose, bound to the SDL library it ships.</summary>
internal static partial class SdlNative
{
    private const string Library = "SDL2";
    public const uint WindowHidden = 0x8;
    public const uint WindowMinimized = 0x40;

    static SdlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        return NativeLibrary.TryLoad(file, assembly, path, out var handle) ? handle : IntPtr.Zero;
    }

    [LibraryImport(Library)]
    public static partial int SDL_HasClipboardText();

    [LibraryImport(Library)]
    public static partial IntPtr SDL_GetClipboardText();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetClipboardText(string text);

    [LibraryImport(Library)]
    public static partial void SDL_free(IntPtr memory);

    [LibraryImport(Library)]
    public static partial uint SDL_GetWindowFlags(IntPtr window);

    /// <summary>Calls <paramref name="filter"/> (userdata, SDL_Event*) for every event SDL queues, on the thread that pumps events.</summary>
    [LibraryImport(Library)]
    public static unsafe partial void SDL_AddEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library)]
    public static unsafe partial void SDL_DelEventWatch(delegate* unmanaged<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>The name of the video driver SDL started with ("x11", "wayland", "offscreen" …), or null.</summary>
    public static string? CurrentVideoDriver() => Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver());

    [LibraryImport(Library)]
    private static partial IntPtr SDL_GetCurrentVideoDriver();

    /// <summary>Sets an SDL hint; hints that shape start-up must be set before the game window is made.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetHint(string name, string value);
}
