using System.Text;
using Blokari.Engine.Platform;

namespace Blokari.Engine.Tests;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("blokari-writer-").FullName;
    private readonly BackgroundFileWriter _writer = new();

    public void Dispose()
    {
        _writer.Flush();
        Directory.Delete(_dir, recursive: true);
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A path no write can reach: its folder would have to be made inside a file.</summary>
    private string Unwritable(string name)
    {
        var file = PathOf("a-file");
        if (!File.Exists(file)) File.WriteAllText(file, "");
        return Path.Combine(file, name);
    }

    /// <summary>Keeps the writer busy (inside the report of a failed write) until disposed, so later writes stay pending.</summary>
    private sealed class Hold : IDisposable
    {
        private readonly ManualResetEventSlim _release = new();

        public Hold(BackgroundFileWriter writer, string unwritable)
        {
            using var busy = new ManualResetEventSlim();
            writer.Write(unwritable, [1], _ =>
            {
                busy.Set();
                _release.Wait();
            });
            Assert.True(busy.Wait(TimeSpan.FromSeconds(10)), "the writer did not start");
        }

        public void Dispose() => _release.Set();
    }

    [Fact]
    public void Each_file_gets_its_latest_content_and_writes_it_supersedes_are_dropped()
    {
        var reports = new List<string>();
        long before = _writer.Requested;
        using (new Hold(_writer, Unwritable("hold")))
        {
            _writer.Write(PathOf("a"), Bytes("a1"));
            _writer.Write(PathOf("b"), Bytes("b1"));
            _writer.Write(PathOf("a"), Bytes("a2"));
            _writer.Write(PathOf("a"), Bytes("a3"));
            // Superseded before it began, the first write of this file never runs: only the latest one fails.
            _writer.Write(Unwritable("c"), Bytes("c1"), _ => reports.Add("c1"));
            _writer.Write(Unwritable("c"), Bytes("c2"), _ => reports.Add("c2"));
        }
        _writer.Flush();

        Assert.Equal("a3", File.ReadAllText(PathOf("a")));
        Assert.Equal("b1", File.ReadAllText(PathOf("b")));
        Assert.Equal(["c2"], reports);
        Assert.Equal(7, _writer.Requested - before);
        Assert.Empty(Directory.GetFiles(_dir, "*" + FileDurability.TempSuffix));
    }

    // A folder where the temporary file goes fails the write before it begins; one where the file goes fails it
    // at the rename, once the temporary file is whole.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_write_is_reported_once_and_leaves_the_old_file_and_no_temporary_one(bool folderInPlace)
    {
        var path = PathOf("save");
        if (folderInPlace) Directory.CreateDirectory(path);
        else
        {
            File.WriteAllText(path, "good");
            Directory.CreateDirectory(path + FileDurability.TempSuffix);
        }
        var errors = new List<Exception>();

        _writer.Write(path, Bytes("new"), errors.Add);
        _writer.Flush();

        var error = Assert.Single(errors);
        Assert.True(error is IOException or UnauthorizedAccessException, error.ToString());
        if (folderInPlace)
        {
            Assert.False(File.Exists(path + FileDurability.TempSuffix));
        }
        else
        {
            Assert.Equal("good", File.ReadAllText(path));
            Assert.True(Directory.Exists(path + FileDurability.TempSuffix));
        }
    }

    [Fact]
    public void A_report_that_throws_does_not_stop_the_writes_after_it()
    {
        _writer.Write(Unwritable("x"), Bytes("x"), _ => throw new InvalidOperationException("a faulty listener"));
        _writer.Write(PathOf("after"), Bytes("landed"));
        _writer.Flush();

        Assert.Equal("landed", File.ReadAllText(PathOf("after")));
        _writer.Write(PathOf("after"), Bytes("again"));
        _writer.Flush();
        Assert.Equal("again", File.ReadAllText(PathOf("after")));
    }
}
