using System.IO.Compression;
using System.Text;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Tests.Shared;
using Vexel;

namespace Blokari.Game.Tests.i18n;

/// <summary>
/// A headless world with a given system language and a resource folder of its own, into which a test
/// writes "Data/Lang"; resources decode on the main thread, so a load completes on the next frame.
/// </summary>
internal sealed class LangWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "blokari-lang-" + Guid.NewGuid().ToString("N"));

    public LangWorld(string systemLanguage = "en")
    {
        ProcessStatics.ResetForTests();
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Data"));
        var services = new EngineServices
        {
            DataDirectory = Path.Combine(_root, "data"),
            ResourceRoot = Path.Combine(_root, "Resources"),
            Language = new SystemLanguage(systemLanguage, systemLanguage),
            Log = { ToConsole = false },
        };
        services.Log.Written += (level, line) => Lines.Add((level, line));
        Faults = services.Log.WatchFaults();
        Host = new HeadlessHost(services);
        Host.World.Resources.DecodeOnWorker = false;
        Loom.Initialize();
    }

    public HeadlessHost Host { get; }

    /// <summary>The run's error lines: the test fails at <see cref="Dispose"/> on one it did not expect.</summary>
    public LoggedFaults Faults { get; }
    public World World => Host.World;
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public bool Logged(LogLevel level, string text) => Lines.Exists(l => l.Level == level && l.Text == text);

    /// <summary>Writes the tables (code → key → text, in order) as the game ships them.</summary>
    public void WriteTables(params (string Code, (string Key, string Text)[] Texts)[] tables) =>
        WriteResource(Zlib(PlistXml(tables)));

    public void WriteResource(byte[] bytes) => File.WriteAllBytes(Path.Combine(_root, "Resources", "Data", "Lang.bytes"), bytes);

    /// <summary>Starts loading and steps until the tables have arrived; returns how often the completion ran.</summary>
    public int InitAndLoad()
    {
        int completed = 0;
        LangProxy.Init(() => completed++);
        Host.StepFrames(2);
        return completed;
    }

    public static string PlistXml(params (string Code, (string Key, string Text)[] Texts)[] tables)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\"><dict>");
        foreach (var (code, texts) in tables)
        {
            xml.Append("<key>").Append(code).Append("</key><dict>");
            foreach (var (key, text) in texts) xml.Append("<key>").Append(key).Append("</key><string>").Append(text).Append("</string>");
            xml.Append("</dict>");
        }
        return xml.Append("</dict></plist>").ToString();
    }

    public static byte[] Zlib(string text)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(Encoding.UTF8.GetBytes(text));
        return packed.ToArray();
    }

    public void Dispose()
    {
        ProcessStatics.ResetForTests();
        try { Directory.Delete(_root, recursive: true); }
        catch (DirectoryNotFoundException) { }
        Faults.ThrowIfUnexpected();
    }
}
