using Blokari.Protocol;

namespace Vexel.Net;

/// <summary>What a request that failed in transport was: its operation, its plain request JSON and the transport's error.</summary>
public sealed class RetryData
{
    public OPERATION op;
    public string postData = string.Empty;
    public string? errMsg;
}
