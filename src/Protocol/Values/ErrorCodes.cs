namespace Blokari.Protocol;

/// <summary>Codes the backend sends in the reply's "code"; success is <see cref="ReplyEnvelope.SuccessCode"/>.</summary>
public enum ERROR_CODE
{
    ERROR = 500,
    ERROR_USER_NOT_FOUND = 10002,
    ERROR_BODY_INVALID = 90004,
    ERROR_PAY_AMOUNT_ERROR = 90006,
    ERROR_PAY_WX_ERROR = 90007,
    ERROR_PAY_MAX_ERROR = 90009,
    ERROR_WX_OPENID_TOKEN_ERROR = 90010,
    ERROR_INVALID_ID = 90016,
    ERROR_INVALID_FRIEND = 90017,
    ERROR_RED_UNREACH = 90018,
}

/// <summary>
/// Codes the client's error dialog treats specially: 90013 shows the account token and its confirm button
/// quits the game; 90009 is raised by the withdrawal screens themselves.
/// </summary>
public enum ErrorType
{
    Error90009 = 90009,
    Error90013 = 90013,
    Error90016 = 90016,
}
