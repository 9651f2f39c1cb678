/*
 * Supplies the text and link for ShareDialog. Current tries its sources in order, and Parse turns
 * an unusable one into null so that the next is tried.
 */
using System.Text.Json;
using Blokari.Engine.Resources;
using Vexel.Config;

namespace Vexel.UI;

/// <summary>The sharing document: remote ("_share"), else the shipped "shareCfg", else a built-in text without a link.</summary>
public sealed class ShareConfig
{
    public const string RemoteSuffix = "_share";
    public const string ResourcePath = "shareCfg";
    public const string DefaultText = "txt_share_info";

    public bool IsOpen = true;
    public string title = string.Empty;
    /// <summary>
    /// Used as a text ID by ShareDialog, which falls back to DefaultText when it is empty.
    /// </summary>
    public string text = string.Empty;
    public string url = string.Empty;
    public int withdrawCnt;

    /// <summary>
    /// The first document that parses wins whole: a url missing from the remote one is not filled
    /// in from the shipped one.
    /// </summary>
    public static ShareConfig Current()
        => Parse(RemoteConfigMgr.Instance.GetConfigJson(RemoteSuffix), "the remote sharing document")
           ?? Parse(Res.Load<TextAsset>(ResourcePath)?.text, $"the resource \"{ResourcePath}\"")
           ?? new ShareConfig { text = DefaultText };

    private static ShareConfig? Parse(string? json, string what)
    {
        // Rejected without a warning, unlike malformed JSON below.
        if (!ConfigJson.LooksLikeJson(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<ShareConfig>(json!, ConfigJson.Options);
        }
        catch (JsonException e)
        {
            GameLog.Warning($"ShareConfig: {what} is not a sharing document: {e.Message}");
            return null;
        }
    }
}
