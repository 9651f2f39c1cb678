namespace Blokari.Protocol;

public enum DecodeFailure
{
    /// <summary>The body is not a cipher under the key in use (wrong key, not Base64, bad length or padding).</summary>
    NotEnciphered,
    /// <summary>The text is not JSON, or not of the record's shape.</summary>
    BadJson,
    /// <summary>The reply is JSON but no envelope with an integer "code".</summary>
    NotEnvelope,
}

/// <summary>
/// A body or reply that cannot be read. The message never quotes the body, so it may be logged; the backend
/// answers it with <see cref="ERROR_CODE.ERROR_BODY_INVALID"/>.
/// </summary>
public sealed class ProtocolDecodeException(DecodeFailure failure, string message, Exception? inner = null)
    : Exception(message, inner)
{
    public DecodeFailure Failure { get; } = failure;
}
