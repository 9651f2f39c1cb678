using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Blokari.Tooling;

/// <summary>An Xvfb server of a tool's or test's own on a free display number, ended when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY (":N").</summary>
    public string Name { get; }

    /// <exception cref="InvalidOperationException">Xvfb is missing or did not start.</exception>
    public static VirtualDisplay Start()
    {
        // -displayfd makes the server pick a free number and write it on the given descriptor (standard output).
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("No display, and no Xvfb to make one (apt-get install xvfb): " + e.Message, e);
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLine();
        if (line is null || !int.TryParse(line.Trim(), out int number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        return new VirtualDisplay(server, ":" + number);
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            Signals.Terminate(_server.Id);
            if (!_server.WaitForExit(TimeSpan.FromSeconds(5))) _server.Kill();
        }
        _server.Dispose();
    }
}

/// <summary>POSIX signals to child processes (the runtime itself only kills).</summary>
internal static partial class Signals
{
    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public static void Terminate(int pid) => Kill(pid, SigTerm);
}
