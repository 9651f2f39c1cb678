using Blokari.Engine;
using Blokari.Engine.Resources;

namespace Vexel;

/// <summary>
/// Holds the game configuration record read from the resource "Data/GameConfig" (a zlib-compressed
/// <see cref="GameConfigAll"/>). A missing or unreadable resource leaves the previous record (or none).
/// </summary>
public sealed class VexelConfig : MonoSingleton<VexelConfig>
{
    public const string ResourcePath = "Data/GameConfig";

    /// <summary>The loaded record; none before loading or when the resource is missing.</summary>
    public static GameConfigAll? ConfigAll { get; private set; }

    static VexelConfig() => ProcessStatics.Register(() => ConfigAll = null);

    public static GameConfigAll? getConfig()
    {
        _ = Instance;
        return ConfigAll;
    }

    public static GameConfigConstant? Const => getConfig()?.constants;

    /// <summary>Loads the record asynchronously; <paramref name="complete"/> is called once it has arrived or is known to be missing.</summary>
    public void Init(Action complete)
    {
        var request = World.Current.Resources.LoadAsync<TextAsset>(ResourcePath);
        request.completed += _ =>
        {
            Apply(request.asset as TextAsset);
            complete();
        };
    }

    internal static void Apply(TextAsset? asset)
    {
        if (asset is null)
        {
            GameLog.Error($"VexelConfig: the resource \"{ResourcePath}\" is missing");
            return;
        }
        var parsed = Read(asset.bytes);
        if (parsed is not null) ConfigAll = parsed;
    }

    /// <summary>The record in the resource bytes; none, with an error in the log, when they cannot be read.</summary>
    internal static GameConfigAll? Read(byte[] resourceBytes)
    {
        try
        {
            return GameConfigCodec.Decode(resourceBytes);
        }
        catch (Exception e) when (e is InvalidDataException or ProtoFormatException)
        {
            GameLog.Error($"VexelConfig: \"{ResourcePath}\" cannot be read: {e.Message}");
            return null;
        }
    }
}
