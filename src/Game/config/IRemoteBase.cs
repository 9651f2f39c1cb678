namespace Vexel.Config;

/// <summary>A source of remote configuration values (the model behind <see cref="RemoteConfigMgr"/>).</summary>
public interface IRemoteBase
{
    /// <summary>Starts the model; <paramref name="onFinish"/> runs once on the main thread when it is ready, fresh values or not.</summary>
    void Init(Action onFinish);

    /// <summary>The current value of the key; the empty text when there is none.</summary>
    string GetValue(string key);

    void SetDefaultValue(IDictionary<string, object> defaults);
}
