namespace Vexel.Config;

/// <summary>
/// Fetches the remote configuration once at launch and answers look-ups of its documents by key suffix.
/// A document's key is the package id with "." turned into "_", then "_cfg", then the suffix.
/// </summary>
public sealed class RemoteConfigMgr : Singleton<RemoteConfigMgr>
{
    private IRemoteBase? _remoter;

    private RemoteConfigMgr() { }

    /// <summary>The key of the document with the given suffix: for a.b.c, a_b_c_cfg + suffix.</summary>
    public static string BuildKey(string packageName, string suffix) => packageName.Replace(".", "_") + "_cfg" + suffix;

    /// <summary>Suffix of the product configuration: "_" and the version number.</summary>
    public static string ProductSuffix => "_" + AppIdentity.VersionNumber;

    /// <summary>Creates the model and starts it; <paramref name="onFinish"/> runs once when it is ready.</summary>
    public void Init(Action onFinish)
    {
        _remoter = RemoterFactory.CreateRemoter();
        _remoter.Init(onFinish);
    }

    /// <summary>The document stored under the suffix's key: none before <see cref="Init"/>, the empty text when the service has none.</summary>
    public string? GetConfigJson(string customPix = "") => _remoter?.GetValue(BuildKey(AppIdentity.PackageName, customPix));

    public void SetDefaultValue(IDictionary<string, object> defaults) => _remoter?.SetDefaultValue(defaults);
}
