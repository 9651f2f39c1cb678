using Blokari.Engine;
using Blokari.Engine.Resources;
using System.Text.Json;
using UtilTool.Runtime;
using Vexel.Analytics;

namespace Vexel.Config;

/// <summary>
/// Holds the product configuration: the record shipped as the text resource "product" and, once
/// fetched at launch, the remote one stored under "_" + version number. Documents may be plain or
/// AES-enciphered JSON. A document that cannot be read falls back to the shipped record, and that to
/// the built-in defaults, each with an error in the log.
/// </summary>
public sealed class ProductManager : MonoSingleton<ProductManager>
{
    public const string ResourcePath = "product";

    /// <summary>The record parsed from the shipped resource.</summary>
    public ProductConfig Default = new();
    private ProductConfig? _config;
    private string _shippedText = string.Empty;
    public bool hasInit;

    /// <summary>Set once the launch's remote fetch has finished (whatever its outcome).</summary>
    public bool hasRemoteGetFinish;

    /// <summary>The remote record when fetched, else the shipped one.</summary>
    public static ProductConfig Config
    {
        get
        {
            var manager = Instance;
            return manager is null ? BuiltIn : manager._config ?? manager.Default;
        }
    }

    private static readonly ProductConfig BuiltIn = new();

    protected override void onAwake() => Init();

    /// <summary>Loads and parses the shipped record; runs once.</summary>
    public void Init()
    {
        if (hasInit) return;
        hasInit = true;
        _shippedText = LoadShippedText();
        var shipped = PhaseConfigStr(_shippedText);
        if (shipped is null) GameLog.Error("ProductManager: the shipped product configuration cannot be read; built-in defaults are used");
        Default = shipped ?? new ProductConfig();
        if (GameLog.IsDebugEnabled) GameLog.Log("Produce:\n" + JsonSerializer.Serialize(Default, ConfigJson.Indented));
    }

    /// <summary>Fetches the remote record once at launch; <paramref name="onComplete"/> is always called once.</summary>
    public void GetRemoteConfig(Action onComplete)
    {
        Init();
        AnalyticsTool.inst.EventBuild("Remote_ConfigCheckStart");
        RemoteConfigMgr.Instance.Init(() =>
        {
            string? text = RemoteConfigMgr.Instance.GetConfigJson(RemoteConfigMgr.ProductSuffix);
            string outcome;
            if (string.IsNullOrEmpty(text))
            {
                text = _shippedText;
                outcome = "faild";
            }
            else
            {
                GameLog.Log("abconfig ok " + text);
                outcome = "success";
            }
            _config = PhaseConfigStr(text);
            if (_config is null && outcome == "success")
            {
                // An unreadable remote document is a failed fetch: the shipped record stays in force.
                GameLog.Error("ProductManager: the remote product configuration cannot be read; the shipped one is used");
                outcome = "faild";
            }
            GameLog.Log("Remote_ConfigCheck source=" + outcome);
            AnalyticsTool.inst.EventBuild("Remote_ConfigCheck", ["source", outcome]);
            hasRemoteGetFinish = true;
            onComplete();
        });
    }

    /// <summary>
    /// Parses a product document. Text that does not look like JSON is first deciphered with the default
    /// AES text cipher. None (with an error in the log) when the document cannot be read as a record.
    /// </summary>
    public static ProductConfig? PhaseConfigStr(string? text)
    {
        if (!ConfigJson.LooksLikeJson(text))
        {
            text = AesUtil.decryptWithAES(text);
            GameLog.Log("abconfig jsonStr " + text);
        }
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var record = JsonSerializer.Deserialize<ProductConfig>(text, ConfigJson.Options);
            if (record is null) GameLog.Error("ProductManager: the product document is null");
            return record;
        }
        catch (JsonException e)
        {
            GameLog.Error("ProductManager: the product document is not a product configuration: " + e.Message);
            return null;
        }
    }

    private static string LoadShippedText()
    {
        var asset = World.Current.Resources.Load<TextAsset>(ResourcePath);
        if (asset is null)
        {
            GameLog.Error($"ProductManager: the resource \"{ResourcePath}\" is missing");
            return string.Empty;
        }
        return asset.text;
    }
}
