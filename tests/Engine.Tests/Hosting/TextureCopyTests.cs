/*
 * Checks when texture copying is used: on a desktop OpenGL version of at least 4.3, or with
 * GL_ARB_copy_image listed as a whole word, so a longer name that merely starts with it does not
 * count.
 */
using Blokari.Engine.Hosting.Window;

namespace Blokari.Engine.Tests.Hosting;

public class TextureCopyTests
{
    [Theory]
    [InlineData("4.5 (Compatibility Profile) Mesa 22.3.6", "", true)]
    [InlineData("4.3.0 NVIDIA 550.54", "", true)]
    [InlineData("3.1 Mesa 22.3.6", "GL_ARB_texture_rg GL_ARB_copy_image", true)]
    [InlineData("3.1 Mesa 22.3.6", "GL_ARB_copy_image_extra", false)]
    [InlineData("4.2.0", "", false)]
    [InlineData("OpenGL ES 3.2 Mesa 22.3.6", "", false)]
    [InlineData("", "", false)]
    public void The_copy_is_used_from_OpenGL_4_3_or_with_its_extension(string version, string extensions, bool expected) =>
        Assert.Equal(expected, TextureCopy.HasCopy(version, extensions));
}
