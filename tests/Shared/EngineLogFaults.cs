using Blokari.Engine.Platform;

namespace Blokari.Tests.Shared;

public static class EngineLogFaults
{
    /// <summary>Collects the error and exception lines <paramref name="log"/> writes from now on.</summary>
    public static LoggedFaults WatchFaults(this EngineLog log) => log.WatchFaults(new LoggedFaults());

    /// <summary>Adds the error and exception lines <paramref name="log"/> writes from now on to <paramref name="faults"/>.</summary>
    public static LoggedFaults WatchFaults(this EngineLog log, LoggedFaults faults)
    {
        log.Written += (level, line) =>
        {
            if (level >= LogLevel.Error)
                faults.Add(line);
        };
        return faults;
    }
}
