using System.Runtime.InteropServices;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Shows parts of the window's back buffer on screen (GLX_MESA_copy_sub_buffer) instead of swapping the
/// whole of it. Unlike a swap, the copy leaves the back buffer as it was, so the next frame need only
/// redraw what changed there. Used where the CPU draws (Mesa's software renderers): there a whole-window
/// copy and swap cost about as much as painting the changes; a GPU does both for next to nothing and keeps
/// its tear-free swap.
/// </summary>
internal sealed unsafe partial class SubBufferPresent
{
    private const string GlLibrary = "libGL.so.1";
    private const string X11Library = "libX11.so.6";
    private const uint GlRenderer = 0x1F01;
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private const byte XShmPutImage = 3;

    // The X error handler is one for the process: it notes a refused copy and passes on every other error.
    private static delegate* unmanaged<IntPtr, IntPtr, int> s_previousHandler;
    private static int s_shmMajor = -1;
    private static volatile bool s_refused;

    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;

    private SubBufferPresent(delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copySubBuffer) => _copySubBuffer = copySubBuffer;

    /// <summary>Named in the log when the partial present is in use.</summary>
    public string Renderer { get; private init; } = "";

    /// <summary>The partial present for the current GLX context, or null: not GLX, no such extension, or a GPU.</summary>
    public static SubBufferPresent? TryCreate()
    {
        try
        {
            if (glXGetCurrentContext() == IntPtr.Zero) return null;
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains(Extension)) return null;
            var renderer = Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "";
            if (!IsSoftware(renderer)) return null;
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero) return null;
            if (XQueryExtension(display, "MIT-SHM", out int major, out _, out _) != 0 && s_previousHandler == null)
            {
                s_shmMajor = major;
                s_previousHandler = XSetErrorHandler(&OnXError);
            }
            return new SubBufferPresent((delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy) { Renderer = renderer };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not an X11 desktop with GLX (Wayland, EGL, another platform): the ordinary swap it is.
            return null;
        }
    }

    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// False once the X server refused a copy: some Mesa versions send a bad shared-memory offset for a
    /// part of a window until it has been swapped under circumstances not known here. From then on the
    /// host swaps, as without the partial present.
    /// </summary>
    public bool Usable => !s_refused;

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        byte* e = (byte*)error;
        // XErrorEvent: type, display, resourceid, serial, then error_code, request_code, minor_code.
        int requestAt = 2 * sizeof(IntPtr) + sizeof(nuint) * 2 + 1;
        if (e[requestAt] == s_shmMajor && e[requestAt + 1] == XShmPutImage)
        {
            s_refused = true;
            return 0;
        }
        return s_previousHandler != null ? s_previousHandler(display, error) : 0;
    }

    /// <summary>Puts one rect of the back buffer on screen; x, y from the window's top left, in pixels.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0) return;
        // GL counts rows from the bottom.
        _copySubBuffer(glXGetCurrentDisplay(), glXGetCurrentDrawable(), x, windowHeight - y - height, width, height);
    }

    /// <summary>Most rects shown per frame: each copy is a round trip to the X server.</summary>
    public const int MaxShownRects = 4;

    /// <summary>Two rects closer than this (the pixels their union adds) are shown as one.</summary>
    private const int JoinSlack = 64 * 64;

    /// <summary>
    /// Joins the first <paramref name="count"/> window rects in place into at most <see cref="MaxShownRects"/>, the pair
    /// whose union adds least first, and any two whose union adds little; returns how many are left. Showing a part
    /// that did not change shows what the back buffer held already, which is what the window shows.
    /// </summary>
    public static int Join(XnaRectangle[] rects, int count)
    {
        while (count > 1)
        {
            int bestA = 0, bestB = 1;
            long bestWaste = long.MaxValue;
            for (int a = 0; a < count; a++)
                for (int b = a + 1; b < count; b++)
                {
                    long waste = Waste(rects[a], rects[b]);
                    if (waste < bestWaste) (bestWaste, bestA, bestB) = (waste, a, b);
                }
            if (count <= MaxShownRects && bestWaste > JoinSlack) break;
            rects[bestA] = XnaRectangle.Union(rects[bestA], rects[bestB]);
            rects[bestB] = rects[--count];
        }
        return count;
    }

    private static long Waste(XnaRectangle a, XnaRectangle b)
    {
        var union = XnaRectangle.Union(a, b);
        var both = XnaRectangle.Intersect(a, b);
        return (long)union.Width * union.Height - (long)a.Width * a.Height - (long)b.Width * b.Height + (long)both.Width * both.Height;
    }

    /// <summary>Reads a rect of the back buffer (x, y from the window's top left) into rows from the top, RGBA.</summary>
    public static void ReadBack(int x, int y, int width, int height, int windowHeight, Span<uint> into)
    {
        var rows = new uint[width * height];
        fixed (uint* p = rows) glReadPixels(x, windowHeight - y - height, width, height, GlRgba, GlUnsignedByte, p);
        for (int row = 0; row < height; row++) rows.AsSpan((height - 1 - row) * width, width).CopyTo(into.Slice(row * width, width));
    }

    private const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [LibraryImport(GlLibrary)]
    private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glXGetCurrentContext();

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glXGetCurrentDrawable();

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport(GlLibrary, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(GlLibrary)]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport(X11Library)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int major, out int firstEvent, out int firstError);

    [LibraryImport(X11Library)]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
}
