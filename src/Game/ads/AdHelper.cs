namespace Vexel.Ads;

/// <summary>
/// One <see cref="AdClient"/> per ad type, made when the native network has answered initialisation (once per
/// process). Load, show and close of a type without a client do nothing; before initialisation nothing is available.
/// Tells the network of the application's pause and resume.
/// </summary>
public sealed class AdHelper : MonoSingleton<AdHelper>
{
    public readonly Dictionary<VxAdType, AdClient> AdClents = new();
    private bool _initStarted;

    public void Init(Action<bool>? onFinish, string customConfig, string userId)
    {
        if (_initStarted) return;
        _initStarted = true;
        VxApi.Instance.SetLogEnable(false);
        VxApi.Instance.Init(new InitListener(success =>
        {
            foreach (var type in Enum.GetValues<VxAdType>())
            {
                var client = new AdClient { adType = type };
                VxApi.Instance.SetAdListener(type, new ADListener(client));
                AdClents[type] = client;
            }
            onFinish?.Invoke(success);
        }), customConfig, userId);
    }

    public bool IsAvabile(VxAdType type) => AdClents.ContainsKey(type) && VxApi.Instance.IsAvaiable(type);

    public void Load(VxAdType type, Action<string, string, AdReportInfo>? onLoaded, Action<string, string>? onLoadeStart,
        Action<string, string, string>? onLoadFailed, CustomData customData)
    {
        if (AdClents.TryGetValue(type, out var client)) client.Load(onLoaded, onLoadeStart, onLoadFailed, customData);
    }

    public void Show(VxAdType type, Action<string, string, AdReportInfo, bool>? onClose = null, Action<string, string, AdReportInfo>? onShow = null,
        Action<string, string, AdReportInfo, string>? onShowFailed = null, Action<string, string, AdReportInfo>? onClick = null,
        Action<string, string, AdReportInfo>? onReward = null)
    {
        if (AdClents.TryGetValue(type, out var client)) client.Show(onClose, onShow, onShowFailed, onClick, onReward);
    }

    public void Close(VxAdType type)
    {
        if (AdClents.TryGetValue(type, out var client)) client.Close();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) VxApi.Instance.OnPause();
        else VxApi.Instance.OnResume();
    }
}
