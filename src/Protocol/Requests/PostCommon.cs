namespace Blokari.Protocol;

/// <summary>
/// What the client puts into the common fields of every request at the moment a record is made. The client
/// replaces <see cref="BasePostInfo.Common"/> whenever one of these changes (configuration, a new environment
/// snapshot); the backend never uses it.
/// </summary>
public sealed record PostCommon
{
    /// <summary>The application version text with its dots removed (see <see cref="BasePostInfo.VersionNumber"/>).</summary>
    public int Version { get; init; }

    /// <summary>The distribution channel of the client configuration; null when there is none.</summary>
    public string? Channel { get; init; }

    /// <summary>The application package identifier.</summary>
    public string PackageName { get; init; } = "";

    /// <summary>The device's two-letter country code.</summary>
    public string? Country { get; init; }

    /// <summary>The environment snapshot; without one the security fields stay 0 or null.</summary>
    public SecurityInfo? Security { get; init; }

    /// <summary>The clock behind the records' time stamps.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Local wall-clock milliseconds: the UTC epoch plus the current UTC offset.</summary>
    public long LocalMilliseconds
    {
        get
        {
            DateTimeOffset now = Clock.GetUtcNow();
            return now.ToUnixTimeMilliseconds() + (long)Clock.LocalTimeZone.GetUtcOffset(now).TotalMilliseconds;
        }
    }

    public long UtcMilliseconds => Clock.GetUtcNow().ToUnixTimeMilliseconds();
}

/// <summary>The device identifiers a request record copies.</summary>
public sealed record DeviceIds(string? imei, string? oaid, string? anid, string? idfa, string? idfv);
