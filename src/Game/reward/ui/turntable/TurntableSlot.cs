using System.Text.Json;
using Vexel.Config;

namespace Vexel.UI;

/// <summary>The kinds of prize a wheel slot shows.</summary>
public enum TurntableType
{
    少量红包 = 0,
    实物奖励 = 1,
}

/// <summary>One slot of "Data/turntable": its kind, its picture (a sprite path, may be empty) and its caption (a language key).</summary>
public sealed class TurntableSlot
{
    public const string ResourcePath = "Data/turntable";

    public int type;
    public string img = string.Empty;
    public string title = string.Empty;

    /// <summary>The shipped slots; none (logged) when the resource is missing or is not a list of slots.</summary>
    public static List<TurntableSlot> Load()
    {
        var asset = Res.Load<Blokari.Engine.Resources.TextAsset>(ResourcePath);
        if (asset is null)
        {
            GameLog.Error($"TurntableView: the resource \"{ResourcePath}\" is missing");
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<List<TurntableSlot>>(asset.text, ConfigJson.Options)?.Where(s => s is not null).ToList() ?? [];
        }
        catch (JsonException e)
        {
            GameLog.Error($"TurntableView: \"{ResourcePath}\" is not a list of slots: {e.Message}");
            return [];
        }
    }
}

/// <summary>What one slot object of the wheel shows: its position on the wheel and the kind of its prize.</summary>
public readonly record struct TurntableViewSlot(int index, int type);
