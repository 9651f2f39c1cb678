using Blokari.Engine;
using Blokari.Engine.Resources;

namespace Vexel;

/// <summary>
/// The key texts shipped with the game: "keyConfig" (analytics and attribution keys, for the analytics
/// facade) and "adKeyConfig" (ad keys, when the remote "_ad" document is empty). Their values are
/// deployment settings: every setting under "KeyConfig:" / "AdKeyConfig:" replaces the key of that name
/// in the shipped JSON, so the shipped files carry only the shape and development values.
/// </summary>
public sealed class LocalCfgManager : SimpleSingleton<LocalCfgManager>
{
    public const string KeyConfigPath = "keyConfig";
    public const string AdKeyConfigPath = "adKeyConfig";
    public const string KeyConfigSection = "KeyConfig";
    public const string AdKeyConfigSection = "AdKeyConfig";

    /// <summary>The analytics key configuration; none when the resource is missing.</summary>
    public string? keyConfig;

    /// <summary>The ad key configuration; none when the resource is missing.</summary>
    public string? adKeyConfig;

    public LocalCfgManager()
    {
        keyConfig = Load(KeyConfigPath, KeyConfigSection);
        adKeyConfig = Load(AdKeyConfigPath, AdKeyConfigSection);
    }

    public string? GetConfigCfg() => keyConfig;

    public string? GetAdKeyConfigCfg() => adKeyConfig;

    private static string? Load(string path, string section)
    {
        var asset = World.CurrentOrNull?.Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            GameLog.Error($"LocalCfgManager: the resource \"{path}\" is missing");
            return null;
        }
        return KeyConfigSettings.Apply(asset.text, GameSettings.GetSection(section), path);
    }
}
