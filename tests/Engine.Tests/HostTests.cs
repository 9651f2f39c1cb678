using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Tests.Shared;

namespace Blokari.Engine.Tests;

/// <summary>
/// Base of the tests that make headless hosts through <see cref="NewHost"/>: their logs are watched, and a test
/// whose run logged an error or exception it did not name with <c>Faults.Expect</c> fails at the end.
/// </summary>
public abstract class HostTests : IDisposable
{
    protected LoggedFaults Faults { get; } = new();

    protected HeadlessHost NewHost(EngineServices? services = null)
    {
        services ??= new EngineServices { Log = { ToConsole = false } };
        services.Log.WatchFaults(Faults);
        return new HeadlessHost(services);
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        Faults.ThrowIfUnexpected();
    }
}
