namespace Blokari.NativeDesktop;

/// <summary>Where the native side writes its lines (any thread).</summary>
public interface INativeLog
{
    void Log(string message);
    void Warning(string message);
}

/// <summary>Writes nothing.</summary>
public sealed class SilentNativeLog : INativeLog
{
    public static readonly SilentNativeLog Instance = new();

    public void Log(string message) { }
    public void Warning(string message) { }
}
