namespace Blokari.Protocol;

/// <summary>How the reply's <c>data</c> of an operation is read.</summary>
public enum ReplyShape
{
    /// <summary>One JSON object read into <see cref="OperationInfo.ReplyType"/>.</summary>
    Record,
    /// <summary>A JSON array of <see cref="OperationInfo.ReplyType"/>.</summary>
    Array,
    /// <summary>The data text itself, handed over unparsed.</summary>
    Text,
    /// <summary>The client ignores the reply.</summary>
    Ignored,
}

/// <summary>One row of the operation table.</summary>
/// <param name="Path">Appended to the operation prefix as written, a leading slash included.</param>
/// <param name="RequestType">The record the client sends; null when it sends none.</param>
/// <param name="ReplyType">The record a reply's data is read as; null for text and ignored replies.</param>
/// <param name="NeedsAccount">
/// True when the request must carry the account token: every operation but the one that opens the account.
/// </param>
public sealed record OperationInfo(
    OPERATION Op, string Path, Type? RequestType, ReplyShape Shape, Type? ReplyType, bool NeedsAccount);
