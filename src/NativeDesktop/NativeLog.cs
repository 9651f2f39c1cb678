namespace Blokari.NativeDesktop;

/// <summary>Where the native side writes its lines (any thread).</summary>
public interface INativeLog
{
    /// <summary>A detail for whoever debugs the native side.</summary>
    void Log(string message);

    /// <summary>A fact an operator should see (what could not be done, and why).</summary>
    void Info(string message);

    void Warning(string message);
}

/// <summary>Writes nothing.</summary>
public sealed class SilentNativeLog : INativeLog
{
    public static readonly SilentNativeLog Instance = new();

    public void Log(string message) { }
    public void Info(string message) { }
    public void Warning(string message) { }
}
