using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Copies a rect of one render target into another at the same place without drawing (glCopyImageSubData, OpenGL 4.3
/// or ARB_copy_image). Under a software rasteriser that is a copy of memory rows, where a textured quad costs a
/// shader run for every pixel; on a GPU it is a copy too. Null where the context offers no such copy.
/// </summary>
internal sealed unsafe partial class TextureCopy
{
    private const uint GlTexture2D = 0x0DE1, GlVersion = 0x1F02, GlExtensions = 0x1F03;

    private readonly delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _copy;

    private TextureCopy(IntPtr copy) => _copy = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)copy;

    /// <summary>The copy for the current OpenGL context, or null.</summary>
    public static TextureCopy? TryCreate(GraphicsDevice device)
    {
        try
        {
            var version = Marshal.PtrToStringUTF8(glGetString(GlVersion)) ?? "";
            var extensions = Marshal.PtrToStringUTF8(glGetString(GlExtensions)) ?? "";
            if (!HasCopy(version, extensions)) return null;
            var copy = glXGetProcAddressARB("glCopyImageSubData");
            if (copy == IntPtr.Zero) return null;
            // The texture's OpenGL name is MonoGame's own field: a MonoGame without it gets the drawn copy.
            using (var probe = new Texture2D(device, 1, 1)) _ = GlName(probe);
            return new TextureCopy(copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MissingFieldException)
        {
            return null;
        }
    }

    /// <summary>OpenGL 4.3 or later (not ES), or the extension named.</summary>
    internal static bool HasCopy(string version, string extensions)
    {
        if (extensions.Split(' ').Contains("GL_ARB_copy_image")) return true;
        if (version.StartsWith("OpenGL ES", StringComparison.Ordinal)) return false;
        int dot = version.IndexOf('.');
        if (dot <= 0 || dot + 1 >= version.Length || !int.TryParse(version.AsSpan(0, dot), out int major)) return false;
        int minor = version[dot + 1] - '0';
        return major > 4 || (major == 4 && minor is >= 3 and <= 9);
    }

    /// <summary>Copies <paramref name="rect"/> (pixels from the top left) of <paramref name="from"/> into <paramref name="to"/> at the same place.</summary>
    public void Copy(XnaTexture from, XnaTexture to, XnaRectangle rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // Render targets are stored top row first here, as they are drawn: the rows need no turning.
        _copy((uint)GlName(from), GlTexture2D, 0, rect.X, rect.Y, 0, (uint)GlName(to), GlTexture2D, 0, rect.X, rect.Y, 0, rect.Width, rect.Height, 1);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "glTexture")]
    private static extern ref int GlName(XnaTexture texture);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
}
