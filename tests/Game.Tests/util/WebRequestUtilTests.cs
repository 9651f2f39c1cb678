/*
 * Drives WebRequestUtil's text, image, audio and JSON requests against a LocalHttpServer and
 * checks both the callback's value and the files left in the cache. The test thread acts as the
 * game's main thread: a request is started there, and its callback arrives while MainThread steps
 * frames. Most tests do this through Wait, which turns a callback into a return value. The cache
 * folders are static settings that the constructor points into the world's own data directory, so
 * a test starts with an empty cache. The PostJson tests must set the AES defaults before anything
 * is enciphered.
 */
using System.Text;
using Blokari.Engine.Rendering;
using UtilTool.Runtime;
using Vexel;

namespace Blokari.Game.Tests.util;

[Collection(MainThreadCollection.Name)]
public sealed class WebRequestUtilTests : IDisposable
{
    // A 1×1 red PNG.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    /// <summary>
    /// A field initializer runs before the constructor body, so the data directory is already known
    /// when the cache paths are built.
    /// </summary>
    private readonly MainThread _main = new();

    public WebRequestUtilTests()
    {
        WebRequestUtil.ImageCache = Path.Combine(_main.DataDirectory, "ImageCache");
        WebRequestUtil.AudioCache = Path.Combine(_main.DataDirectory, "AudioCache");
    }

    /// <summary>
    /// Deletes the data directory, and with it both cache folders.
    /// </summary>
    public void Dispose() => _main.Dispose();

    /// <summary>
    /// Starts a request and steps frames until its callback has come, then returns the value. The
    /// callback must run on the calling thread and only once. It may also come during start itself,
    /// in which case the pumping ends at once. If none comes, PumpUntil throws after its 15
    /// seconds.
    /// </summary>
    private T Wait<T>(Action<Action<T>> start)
    {
        bool done = false;
        T result = default!;
        int mainThread = Environment.CurrentManagedThreadId;
        start(value =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            Assert.False(done, "called back twice");
            result = value;
            done = true;
        });
        _main.PumpUntil(() => done);
        _main.Host.StepFrames(3); // a second callback would show up here
        return result;
    }

    [Fact]
    public void RequestText_gives_the_body_or_the_empty_text()
    {
        // The accented letter takes two bytes in UTF-8, so a wrong decoding would change the text.
        using var server = LocalHttpServer.Answering(200, "héllo", "text/plain; charset=utf-8");
        Assert.Equal("héllo", Wait<string>(cb => WebRequestUtil.RequestText(server.BaseUrl + "page", cb)));
        // No connection, an empty address, a malformed one and a 404 all end in a callback with
        // the empty text; the 404's own body is not passed on.
        Assert.Equal(string.Empty, Wait<string>(cb => WebRequestUtil.RequestText(LocalHttpServer.UnreachableUrl(), cb)));
        Assert.Equal(string.Empty, Wait<string>(cb => WebRequestUtil.RequestText("", cb)));
        Assert.Equal(string.Empty, Wait<string>(cb => WebRequestUtil.RequestText("not a url", cb)));
        using var failing = LocalHttpServer.Answering(404, "missing", "text/plain");
        Assert.Equal(string.Empty, Wait<string>(cb => WebRequestUtil.RequestText(failing.BaseUrl, cb)));
    }

    [Fact]
    public void RequestImage_reads_the_cache_unless_forced_to_the_network()
    {
        using var server = new LocalHttpServer(ctx => LocalHttpServer.Respond(ctx, 200, Png, "image/png"));
        string url = server.BaseUrl + "avatar.png?size=1";
        var first = Wait<Texture?>(cb => WebRequestUtil.RequestImage(url, cb));
        Assert.Equal((1, 1), (first!.width, first.height));
        string cached = Assert.Single(Directory.GetFiles(WebRequestUtil.ImageCache));
        // The query is part of the URL that is hashed, so the name is compared with the hash of
        // the full address.
        Assert.Equal(WebRequestUtil.CacheFileName(url), Path.GetFileName(cached));
        Assert.Equal(Png, File.ReadAllBytes(cached));

        // The old date serves as a marker: it survives a read from the cache and is lost when the
        // file is written again.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(cached, stamp);
        Assert.NotNull(Wait<Texture?>(cb => WebRequestUtil.RequestImage(url, cb, isForceNet: false)));
        // Still the one request from the first download, so the second image came from the file.
        Assert.Single(server.Requests);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(cached));

        Assert.NotNull(Wait<Texture?>(cb => WebRequestUtil.RequestImage(url, cb, isForceNet: true)));
        Assert.Equal(2, server.Requests.Count);
        Assert.NotEqual(stamp, File.GetLastWriteTimeUtc(cached));
    }

    [Fact]
    public void RequestImage_without_creating_still_fills_the_cache()
    {
        using var server = new LocalHttpServer(ctx => LocalHttpServer.Respond(ctx, 200, Png, "image/png"));
        // With isCreate off the callback gets null even though the download worked, so only the
        // file shows the success.
        Assert.Null(Wait<Texture?>(cb => WebRequestUtil.RequestImage(server.BaseUrl + "a.png", cb, isCreate: false)));
        Assert.Single(Directory.GetFiles(WebRequestUtil.ImageCache));
    }

    [Fact]
    public void A_body_that_is_no_image_gives_none_and_is_not_cached()
    {
        using var server = LocalHttpServer.Answering(200, "<html>sorry</html>", "text/html");
        Assert.Null(Wait<Texture?>(cb => WebRequestUtil.RequestImage(server.BaseUrl + "a.png", cb)));
        // Either state passes: no cache folder at all, or an empty one.
        Assert.False(Directory.Exists(WebRequestUtil.ImageCache) && Directory.GetFiles(WebRequestUtil.ImageCache).Length > 0);
    }

    [Fact]
    public void A_failed_download_leaves_the_earlier_cache_file()
    {
        int calls = 0;
        // Handlers run on pool threads, hence the interlocked count. The first request gets the
        // image and later ones a 500.
        using var server = new LocalHttpServer(ctx => Interlocked.Increment(ref calls) == 1
            ? LocalHttpServer.Respond(ctx, 200, Png, "image/png")
            : LocalHttpServer.Respond(ctx, 500, "down"));
        string url = server.BaseUrl + "b.png";
        Assert.NotNull(Wait<Texture?>(cb => WebRequestUtil.RequestImage(url, cb)));
        // A forced request that fails gives null and does not fall back to the cached image, yet
        // the file stays for later unforced requests.
        Assert.Null(Wait<Texture?>(cb => WebRequestUtil.RequestImage(url, cb, isForceNet: true)));
        Assert.Equal(Png, File.ReadAllBytes(Assert.Single(Directory.GetFiles(WebRequestUtil.ImageCache))));
    }

    [Fact]
    public void A_download_that_cannot_start_removes_the_cache_file()
    {
        // The scheme is not HTTP, so no request goes out and no server is needed. Unlike a
        // download that fails on the way, this case deletes the file already cached for the URL.
        string url = "ftp://127.0.0.1/c.png";
        string cached = Path.Combine(WebRequestUtil.ImageCache, WebRequestUtil.CacheFileName(url));
        IOUtil.WriteAllBytes(cached, Png);
        Assert.Null(Wait<Texture?>(cb => WebRequestUtil.RequestImage(url, cb, isForceNet: true)));
        Assert.False(File.Exists(cached));
    }

    [Fact]
    public void Two_downloads_of_one_url_at_once_leave_one_whole_cache_file()
    {
        using var server = new LocalHttpServer(ctx => LocalHttpServer.Respond(ctx, 200, Png, "image/png"));
        string url = server.BaseUrl + "same.png";
        int done = 0;
        // Both requests start before a frame is stepped, so they can overlap while aiming at the
        // same cache file. The plain counter is enough because callbacks arrive on the thread that
        // pumps.
        WebRequestUtil.RequestImage(url, t => { Assert.NotNull(t); done++; }, isForceNet: true);
        WebRequestUtil.RequestImage(url, t => { Assert.NotNull(t); done++; }, isForceNet: true);
        _main.PumpUntil(() => done == 2);
        // A single file with the exact bytes rules out both a mixed write and a leftover temporary
        // file.
        Assert.Equal(Png, File.ReadAllBytes(Assert.Single(Directory.GetFiles(WebRequestUtil.ImageCache))));
    }

    [Theory]
    [InlineData("http://127.0.0.1:1/../../../../etc/passwd")]
    [InlineData("http://127.0.0.1:1/a/b?c=..%2F..%2Fx&d=/tmp/evil")]
    public void Cache_names_are_digits_of_a_hash_never_url_text(string url)
    {
        string name = WebRequestUtil.CacheFileName(url);
        // With digits only, no slash or dots from the URL can lead the path out of the cache
        // folder. The name must also be repeatable, or a cached file would not be found again.
        Assert.Matches("^[0-9]+$", name);
        Assert.Equal(name, WebRequestUtil.CacheFileName(url));
        Assert.NotEqual(name, WebRequestUtil.CacheFileName(url + "x"));
    }

    [Fact]
    public void RequestAudio_caches_under_the_hash_and_the_format_name()
    {
        byte[] wav = Wav(sampleRate: 8000, samples: 80);
        using var server = new LocalHttpServer(ctx => LocalHttpServer.Respond(ctx, 200, wav, "audio/wav"));
        string url = server.BaseUrl + "voice.wav";
        var clip = Wait<Blokari.Engine.Platform.AudioClip?>(cb => WebRequestUtil.RequestAudio(url, cb, audioType: AudioType.WAV));
        Assert.Equal(8000, clip!.SampleRate);
        // The extension is the AudioType name in capitals, not the ".wav" of the URL.
        Assert.Equal(WebRequestUtil.CacheFileName(url) + ".WAV", Path.GetFileName(Assert.Single(Directory.GetFiles(WebRequestUtil.AudioCache))));
    }

    [Fact]
    public void PostJson_sends_the_enciphered_body_with_the_protocol_headers_and_deciphers_the_reply()
    {
        // Must come first: the test itself enciphers the reply with these defaults, and the
        // request uses the same pair.
        MainThread.ConfigureAes();
        string reply = AesUtil.encryptWithAES("""{"code":200,"msg":"ok","data":null}""");
        // The cipher text is sent as a JSON string, so its surrounding quotes have to be removed
        // before it can be deciphered.
        using var server = LocalHttpServer.Answering(200, "\"" + reply + "\"");
        // The callback takes two arguments, so a lambda packs them into the one tuple that Wait
        // can return.
        var (ok, text) = Wait<(bool, string?)>(cb => WebRequestUtil.PostJson(server.BaseUrl + "api/app/fc/credit/coin?1", """{"a":1}""", true,
            (s, t) => cb((s, t)), "tok-1", true));
        Assert.True(ok);
        Assert.Equal("""{"code":200,"msg":"ok","data":null}""", text); // quotes go before deciphering, so the JSON keeps its own

        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/api/app/fc/credit/coin?1", seen.PathAndQuery);
        // The server sees only cipher text; deciphering it must give back the JSON that was passed
        // in.
        Assert.Equal("""{"a":1}""", AesUtil.decryptWithAES(Encoding.UTF8.GetString(seen.Body)));
        Assert.Equal("Android Client", seen.Headers["User-Agent"]);
        Assert.Equal("application/json;charset=utf-8", seen.Headers["Content-Type"]);
        Assert.Equal("tok-1", seen.Headers["token"]);
        Assert.Equal(string.Empty, seen.Headers["salt"]);
        // The client must send the body straight away, without first asking the server for
        // permission to continue.
        Assert.False(seen.ExpectContinue);
    }

    [Fact]
    public void PostJson_without_a_token_sends_an_empty_token_header()
    {
        MainThread.ConfigureAes();
        using var server = LocalHttpServer.Answering(200, "plain");
        var (ok, text) = Wait<(bool, string?)>(cb => WebRequestUtil.PostJson(server.BaseUrl, "{}", true, (s, t) => cb((s, t)), null, true));
        Assert.True(ok);
        Assert.Equal("plain", text); // a reply that does not decipher is passed on unchanged
        // The header is present but empty; a missing one would make the lookup throw.
        Assert.Equal(string.Empty, Assert.Single(server.Requests).Headers["token"]);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(400)]
    public void PostJson_counts_an_http_error_status_as_a_failure(int status)
    {
        MainThread.ConfigureAes();
        using var server = LocalHttpServer.Answering(status, "{}");
        var (ok, text) = Wait<(bool, string?)>(cb => WebRequestUtil.PostJson(server.BaseUrl, "{}", true, (s, t) => cb((s, t)), "t", true));
        Assert.False(ok);
        // On failure the text argument carries the error, which names the status, instead of the
        // reply body.
        Assert.Contains(status.ToString(), text);
    }

    [Fact]
    public void PostJson_to_an_unreachable_or_malformed_address_fails()
    {
        MainThread.ConfigureAes();
        // The two failures differ in their text: a refused connection gives an error message,
        // while the relative address below, which has no scheme or host, gives null.
        var (ok, text) = Wait<(bool, string?)>(cb => WebRequestUtil.PostJson(LocalHttpServer.UnreachableUrl(), "{}", true, (s, t) => cb((s, t)), "t", true));
        Assert.False(ok);
        Assert.False(string.IsNullOrEmpty(text));
        var (ok2, text2) = Wait<(bool, string?)>(cb => WebRequestUtil.PostJson("api/app/fc/x?1", "{}", true, (s, t) => cb((s, t)), "t", true));
        Assert.False(ok2);
        Assert.Null(text2);
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file in memory: a 44-byte header, then 2 bytes per sample.
    /// BinaryWriter writes little-endian, as the format requires. For 80 samples the data size is
    /// 160 and the file has 204 bytes.
    /// </summary>
    private static byte[] Wav(int sampleRate, int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out the first 8 bytes of the file, so it is 36 header bytes plus
        // the data: 196 for 80 samples.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // After the block size of 16 come PCM, one channel, the sample rate, the bytes per second
        // (16000 at 8000 Hz), 2 bytes per frame and 16 bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        // A rising ramp; it fits a short up to 328 samples, and the 80 used here end at 7900.
        for (int i = 0; i < samples; i++) w.Write((short)(i * 100));
        w.Flush();
        return ms.ToArray();
    }
}
