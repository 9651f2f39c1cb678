using System.Diagnostics;
using System.Globalization;
using Blokari.Engine;
using Blokari.Protocol;
using Vexel;

namespace Blokari;

/// <summary>
/// Measures the start: from the process start to the first frame and to the first login reply (success or not),
/// each written once as a "bench:" line at the debug level (`--Logging:Level=debug`), so a normal start stays quiet;
/// the login reply may come after the launch has switched the log off, and is written all the same.
/// </summary>
public sealed class StartupBench : Behaviour
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private bool _firstFrame;
    private bool _login;

    protected override void Awake() => Message.AddListener(OPERATION.START_USER_ACCOUNT, OnLoginReply);

    protected override void Update()
    {
        if (_firstFrame) return;
        _firstFrame = true;
        Print("start_to_first_frame");
    }

    private void OnLoginReply(object? payload)
    {
        if (_login) return;
        _login = true;
        Message.RemoveListener(OPERATION.START_USER_ACCOUNT, OnLoginReply);
        Print(payload is UserAccountSettings ? "start_to_login_reply" : "start_to_login_failure");
    }

    private void Print(string name)
    {
        // Wall time since the process began, in UTC so that a clock change of the zone does not count.
        double ms = (DateTime.UtcNow - ProcessStart).TotalMilliseconds;
        string line = string.Create(CultureInfo.InvariantCulture, $"bench: {name} {ms:F0} ms");
        World.Services.Log.Bench(line);
    }
}
