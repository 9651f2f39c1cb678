namespace Blokari.Protocol;

/// <summary>The longest payee details a payout takes, in characters: the game's fields stop there and the services refuse more.</summary>
public static class PayeeLimits
{
    public const int Name = 128;
    public const int Mail = 256;
    public const int Phone = 64;
}
