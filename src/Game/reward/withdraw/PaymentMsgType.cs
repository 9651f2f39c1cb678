namespace Vexel.Payment;

/// <summary>The payment module's own bus keys.</summary>
public enum MsgType
{
    /// <summary>The selected payment region changed; empty payload.</summary>
    CHANGE_PAY_TYPE = 0,
}
