namespace GameMain.Common.Scripts;

/// <summary>What the launch waits for before the game screen opens; each one set moves the loading bar a fifth.</summary>
public enum LoadedFlag : byte
{
    Framework = 0,
    Data = 1,
    Lang = 2,
    SecuritCheck = 3,
    SelectLang = 4,
}
