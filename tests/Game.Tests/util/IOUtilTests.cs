/*
 * Checks two IOUtil helpers against literal results: path joining, and a file write done twice in
 * a folder of its own under the temp path, which is deleted at the end.
 */
using Vexel;

namespace Blokari.Game.Tests.util;

public class IOUtilTests
{
    [Theory]
    [InlineData(new[] { "a", "b", "c.png" }, "a/b/c.png")]
    [InlineData(new[] { "a\\b", "c" }, "a/b/c")]
    [InlineData(new[] { "/data", "ImageCache" }, "/data/ImageCache")]
    public void Combine_joins_segments_with_forward_slashes(string[] segments, string expected)
    {
        Assert.Equal(expected, IOUtil.GetCombinePath(segments));
    }

    [Fact]
    public void Combine_of_no_segments_is_no_path()
    {
        Assert.Null(IOUtil.GetCombinePath());
        // Passes a null array, whereas the call above passes an empty one.
        Assert.Null(IOUtil.GetCombinePath(null));
    }

    [Fact]
    public void WriteAllBytes_creates_the_folder_replaces_the_file_and_leaves_no_temporary()
    {
        string dir = Path.Combine(Path.GetTempPath(), "blokari-ioutil-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "deep", "file.bin");
            IOUtil.WriteAllBytes(path, [1, 2, 3, 4]);
            // The shorter second write would leave 2, 3, 4 behind if it only overwrote the start.
            IOUtil.WriteAllBytes(path, [9]);
            Assert.Equal([9], File.ReadAllBytes(path));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
