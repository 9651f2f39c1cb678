namespace Vexel;

/// <summary>Items the player holds, by stored number. Each type is also a bus key for its own count changes.</summary>
public enum ItemType
{
    UnkonwRedPack = -2,
    RedPack = -1,
    NONE = 0,
    Coin = 1,
    Magnetic = 2,
    Heart = 3,
    Cash = 4,
    Cup = 5,
}
