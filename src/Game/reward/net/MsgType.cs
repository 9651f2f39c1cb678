namespace Vexel.Net;

/// <summary>The backend client's own notifications on the bus; the numbers are part of the key and must not move.</summary>
public enum MsgType
{
    /// <summary>A new local day: the client's daily counters reset.</summary>
    TOMORROW_COMMING = 0,
    /// <summary>The client has started (empty payload).</summary>
    ON_RED_INIT = 1,
    /// <summary>The backend answered a code other than 200; the payload is the reply map ("code", "msg", "data").</summary>
    RED_HTTP_ERROR = 2,
    /// <summary>A request failed in transport after its last attempt; the payload is a <see cref="RetryData"/>.</summary>
    TRANSPORT_HTTP_ERROR = 3,
    /// <summary>Balances of the user record changed (empty payload).</summary>
    NOTIFY_UI_REFRESH = 4,
}
