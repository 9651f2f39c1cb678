/*
 * Talks to an X server through Xlib so that a test can hide and show a window from outside the
 * process that owns it. Open makes the connection, FindWindow turns a process id and a title into
 * a window id, and Unmap and Map act on that id. The calls share the one connection, so they have
 * to come before Dispose, which closes it.
 */
using System.Runtime.InteropServices;

namespace Blokari.Game.Tests.Visual;

/// <summary>
/// A connection to an X display as another client would have it: finds a process's window and maps or unmaps it,
/// as a desktop does when it hides a window. Without a window manager an unmap takes effect at once.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private const string X11 = "libX11.so.6";
    private readonly IntPtr _display;

    private XDisplay(IntPtr display) => _display = display;

    public static XDisplay Open(string name)
    {
        var display = XOpenDisplay(name);
        // Xlib reports a failed connection as a null pointer; stopping here means no instance ever
        // holds one.
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display {name}.");
        return new XDisplay(display);
    }

    /// <summary>The top-level window of process <paramref name="pid"/> titled <paramref name="title"/>, or 0.</summary>
    public IntPtr FindWindow(int pid, string title)
    {
        // With false the atom is created when missing, so the lookup works even before a window
        // has set this property.
        var pidAtom = XInternAtom(_display, "_NET_WM_PID", false);
        // Only direct children of the root are listed. A window manager that puts windows into
        // frames would move the wanted one a level deeper, out of this search.
        if (XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Window ids come as an array of C unsigned longs, which are pointer-sized on
                // Linux.
                var window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                // A process can own several windows, so the title has to match too. A window
                // without a process id gives -1, which matches no real process.
                if (PidOf(window, pidAtom) == pid && TitleOf(window) == title) return window;
            }
            return IntPtr.Zero;
        }
        finally
        {
            // Xlib allocated the list, so it is freed here on the early return as well.
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    public void Unmap(IntPtr window)
    {
        XUnmapWindow(_display, window);
        // Xlib buffers requests, and this one has no reply to wait for: without the flush it could
        // stay unsent.
        XFlush(_display);
    }

    public void Map(IntPtr window)
    {
        XMapWindow(_display, window);
        XFlush(_display);
    }

    private long PidOf(IntPtr window, IntPtr pidAtom)
    {
        const IntPtr XaCardinal = 6;
        // Reads one 32-bit unit from the start of the property. Zero means success, and a missing
        // property also succeeds, with format 0 and no items.
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out var items, out _, out var data) != 0) return -1;
        try
        {
            // Format 32 properties come back as C longs.
            return format == 32 && items == 1 ? Marshal.ReadIntPtr(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    private string? TitleOf(IntPtr window)
    {
        // A window without a name gives zero, and the null returned then equals no title.
        if (XFetchName(_display, window, out var name) == 0 || name == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(name);
        }
        finally
        {
            XFree(name);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length,
        bool delete, IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [DllImport(X11)]
    private static extern int XUnmapWindow(IntPtr display, IntPtr window);

    [DllImport(X11)]
    private static extern int XMapWindow(IntPtr display, IntPtr window);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);
}
