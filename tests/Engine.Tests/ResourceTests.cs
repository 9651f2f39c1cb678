/*
 * Runs the resource manager of a headless host against real files in a temporary folder: lookup
 * and caching, decoding of images, sounds and fonts, prefetching, async loads and templates. A
 * test writes its files with Write, loads them through Res by a path without extension, and checks
 * the result or the lines gathered in _log. Errors a test provokes must be named with
 * Faults.Expect, or the base class fails it on disposal.
 */
using System.Numerics;

using Blokari.Engine.Audio;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;

using StbImageWriteSharp;

namespace Blokari.Engine.Tests;

public sealed class ResourceTests : HostTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder and a host of its own, with
    /// nothing cached by another test.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("blokari-res-").FullName;
    private readonly HeadlessHost _host;
    private readonly List<(LogLevel level, string text)> _log = new();

    public ResourceTests()
    {
        _host = NewHost(new EngineServices { Log = { ToConsole = false }, ResourceRoot = _root });
        _host.World.Services.Log.Written += (l, m) => _log.Add((l, m));
    }

    public override void Dispose()
    {
        // The folder goes first because the base call throws on an unexpected fault and would
        // leave it behind.
        Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    private ResourceManager Res => _host.World.Resources;

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] Png(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        // Gives neighbouring bytes different values, wrapping past 255: byte 1 is 7, which the
        // sprite test looks up after decoding.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Fact]
    public void A_missing_path_warns_once_and_gives_null()
    {
        Assert.Null(Res.Load<TextAsset>("Data/none"));
        Assert.Null(Res.Load<TextAsset>("Data/none"));
        // Asking for another type must not warn again: the warning is kept to one per path, not
        // per path and type.
        Assert.Null(Res.Load<Sprite>("Data/none"));
        Assert.Single(_log, e => e.level == LogLevel.Warning && e.text == "Resource not found: Data/none");
    }

    [Theory]
    [InlineData("Data/table.json", "Data/table")]
    [InlineData("errorHint.txt", "errorHint")]
    [InlineData("Data/Lang.bin", "Data/Lang")]
    public void Text_assets_by_path_without_extension_are_cached(string file, string path)
    {
        // The file starts with a byte order mark, which must not show up in the text.
        Write(file, "\uFEFF{\"a\":1}"u8.ToArray());
        var text = Res.Load<TextAsset>(path);
        Assert.Equal("{\"a\":1}", text!.text);
        Assert.Same(text, Res.Load<TextAsset>(path));
    }

    [Fact]
    public void Sprites_share_their_texture_and_read_a_nine_slice_border()
    {
        Write("UI/panel.png", Png(4, 2));
        Write("UI/panel.png.json", "{\"border\":[1,2,3,0]}"u8.ToArray());
        var sprite = Res.Load<Sprite>("UI/panel")!;
        Assert.Equal(new Vector4(1, 2, 3, 0), sprite.border);
        Assert.Equal((4, 2), (sprite.texture.width, sprite.texture.height));
        Assert.Same(sprite.texture, Res.Load<Texture>("UI/panel"));
        Assert.Equal(7, sprite.texture.Pixels[1]);
    }

    [Fact]
    public void A_corrupt_image_is_logged_naming_the_file()
    {
        Faults.Expect("Cannot decode image");
        var png = Png(2, 2);
        // Twenty bytes hold the PNG signature and only part of the header chunk, so the file is
        // recognisable but cannot be decoded.
        Write("UI/broken.png", png[..20]);
        Assert.Null(Res.Load<Sprite>("UI/broken"));
        Assert.Contains(_log, e => e.level == LogLevel.Error && e.text.Contains(Path.Combine(_root, "UI/broken.png")));
    }

    [Fact]
    public void Clips_and_font_chains()
    {
        // A minimal WAV: PCM, one channel, 8000 Hz (31 × 256 + 64), 16 bits. Its data chunk is 4
        // bytes long, little-endian, which makes the two samples 1 and 2.
        Write("audio/click.wav", [.. "RIFF"u8, 40, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 64, 31, 0, 0, 128, 62, 0, 0, 2, 0, 16, 0, .. "data"u8, 4, 0, 0, 0, 1, 0, 2, 0]);
        Assert.Equal(new short[] { 1, 2 }, Res.Load<AudioClip>("audio/click")!.Samples);

        Write("Fonts/a.ttf", [1]);
        Write("Fonts/b.ttf", [2]);
        Write("Fonts/Main.font.json", "{\"faces\":[\"a.ttf\",\"b.ttf\"]}"u8.ToArray());
        var font = Res.Load<Font>("Fonts/Main")!;
        Assert.Equal(new byte[][] { [1], [2] }, font.Faces);

        // A face named by two chains is one copy of its bytes; a face changed on disk since is read again.
        Write("Fonts/Other.font.json", "{\"faces\":[\"c.ttf\",\"b.ttf\"]}"u8.ToArray());
        Write("Fonts/c.ttf", [3]);
        var other = Res.Load<Font>("Fonts/Other")!;
        // Compares references, since equal bytes alone would not show that the copy is shared.
        Assert.Same(font.Faces[1], other.Faces[1]);
        // Font files are looked at again when a new chain is loaded, so the shared copy must give
        // way to these two bytes.
        Write("Fonts/b.ttf", [4, 4]);
        Write("Fonts/Third.font.json", "{\"faces\":[\"b.ttf\"]}"u8.ToArray());
        Assert.Equal(new byte[][] { [4, 4] }, Res.Load<Font>("Fonts/Third")!.Faces);

        Faults.Expect("names a face outside the resources");
        Write("Fonts/Bad.font.json", "{\"faces\":[\"../../etc/passwd\"]}"u8.ToArray());
        Assert.Null(Res.Load<Font>("Fonts/Bad"));
        Assert.Contains(_log, e => e.level == LogLevel.Error && e.text.Contains("outside the resources"));
    }

    [Fact]
    public void A_prefetched_path_is_loaded_from_its_prefetch_once_and_then_from_its_file()
    {
        Write("Data/early.txt", "early"u8.ToArray());
        // The file has to exist before this, as the prefetch may read it at once.
        ResourcePrefetch.Start<TextAsset>(_root, "Data/early");
        ResourcePrefetch.Start<TextAsset>(_root, "Data/absent");
        Assert.Equal("early", Res.Load<TextAsset>("Data/early")!.text);
        Assert.Null(Res.Load<TextAsset>("Data/absent"));
        Assert.Contains(_log, e => e.level == LogLevel.Warning && e.text.Contains("Data/absent"));

        // Drops the loaded asset. The prefetch was used up by the first load, so the next one must
        // read the file and find the new text.
        Res.Unload("Data/early");
        Write("Data/early.txt", "later"u8.ToArray());
        Assert.Equal("later", Res.Load<TextAsset>("Data/early")!.text);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../x")]
    [InlineData("")]
    public void Paths_that_leave_the_resource_folder_are_refused(string path)
    {
        // Expected as an error and not as the plain warning a missing file gets; the empty path is
        // refused in the same way.
        Faults.Expect("Resource path is invalid");
        Assert.Null(Res.Load<TextAsset>(path));
        Assert.Contains(_log, e => e.level == LogLevel.Error && e.text.StartsWith("Resource path is invalid"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Async_loads_complete_on_a_later_frame_on_the_main_thread(bool worker)
    {
        Write("Data/x.txt", "hello"u8.ToArray());
        Res.DecodeOnWorker = worker;
        var request = Res.LoadAsync<TextAsset>("Data/x");
        var missing = Res.LoadAsync<TextAsset>("Data/missing");
        int calls = 0;
        int thread = -1;
        request.completed += _ => { calls++; thread = Environment.CurrentManagedThreadId; };
        // Waits for any background work, so what follows does not depend on timing. Work may be
        // null when there is none. Even then isDone stays false until the host steps.
        await Task.WhenAll(request.Work ?? Task.CompletedTask, missing.Work ?? Task.CompletedTask);
        Assert.False(request.isDone);
        _host.Step();
        Assert.True(request.isDone);
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
        Assert.Equal("hello", request.asset!.text);
        Assert.Equal((1, Environment.CurrentManagedThreadId), (calls, thread));
        _host.Step();
        // A further step must not raise completed again.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_request_made_during_a_frame_is_not_completed_in_that_frame()
    {
        Write("Data/x.txt", "x"u8.ToArray());
        // Without a worker the load has no thread to wait for, so only the frame rule decides when
        // it completes.
        Res.DecodeOnWorker = false;
        ResourceRequest? request = null;
        // Issues the request from inside the step, where a completion pass later in the same frame
        // could otherwise pick it up.
        _host.World.Routines.NextFrame(() => request = Res.LoadAsync<TextAsset>("Data/x"));
        _host.Step();
        Assert.False(request!.isDone);
        _host.Step();
        Assert.True(request.isDone);
    }

    [Fact]
    public void Templates_build_a_new_object_each_time()
    {
        // Registration is static and outlives the host, so a unique path keeps tests from meeting
        // each other's templates; it is removed again at the end.
        var path = $"View/Test{Guid.NewGuid():N}";
        Templates.Register(path, w =>
        {
            var root = new GameObject(w, "root");
            new GameObject(w, "child").transform.SetParent(root.transform, false);
            return root;
        });
        var a = Res.Load<GameObject>(path)!;
        var b = Res.Instantiate(path, a.transform)!;
        Assert.NotSame(a, b);
        Assert.Same(a.transform, b.transform.parent);
        Assert.NotNull(b.transform.Find("child"));

        var request = Res.LoadAsync<Template>(path);
        _host.Step();
        Assert.Equal(path, request.asset!.path);
        Templates.Unregister(path);
    }
}
