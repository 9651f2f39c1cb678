using Blokari.NativeDesktop.Ads;
using Vexel.Device;

namespace Vexel.Ads;

/// <summary>
/// The thin face of the native ad network: each call is the network's method of the same name. Without a
/// native side nothing is supported, available or priced.
/// </summary>
public sealed class VxApi
{
    private static VxApi? _instance;

    static VxApi() => ProcessStatics.Register(static () => _instance = null);

    public static VxApi Instance => _instance ??= new VxApi();

    // The network's names of the ad types, made once: the availability checks run every frame and must not box.
    private static readonly Dictionary<VxAdType, string> Names = Enum.GetValues<VxAdType>().ToDictionary(t => t, t => t.ToString());

    private static AdNetwork? Network => NativeBridge.Platform?.Ads;

    private static string NameOf(VxAdType type) => Names.TryGetValue(type, out string? name) ? name : type.ToString();

    public void SetLogEnable(bool enabled) => Network?.SetLogEnable(enabled);

    public void Init(IInitListener listener, string customConfig, string userId)
    {
        if (Network is { } network) network.Init(listener, customConfig, userId);
        else GameLog.Warning("VxApi.Init: there is no native ad network; no ad will load");
    }

    public void SetAdListener(VxAdType type, IVxAdListener listener) => Network?.SetAdListener(NameOf(type), listener);

    public void Load(VxAdType type, string customData)
    {
        GameLog.Log(string.Format("Call Load:{0}", type));
        Network?.Load(NameOf(type), customData);
    }

    public void Show(VxAdType type)
    {
        GameLog.Log(string.Format("Call Show:{0}", type));
        Network?.Show(NameOf(type));
    }

    public void Close(VxAdType type)
    {
        GameLog.Log(string.Format("Call Close:{0}", type));
        Network?.Close(NameOf(type));
    }

    public bool IsAvaiable(VxAdType type) => Network?.IsAvaiable(NameOf(type)) ?? false;

    public bool HasSupportAdType(VxAdType type) => Network?.HasSupportAdType(NameOf(type)) ?? false;

    public double GetPrice(VxAdType type) => Network?.GetPrice(NameOf(type)) ?? 0;

    public void IntegrationChecking(string mediation) => Network?.IntegrationChecking(mediation);

    /// <summary>The player id that completed views are credited to (a desktop addition: the account may change after init).</summary>
    public void SetUserId(string userId) => Network?.SetUserId(userId);

    /// <summary>
    /// Asks the ad network again for the receipt of a watched view (see <see cref="AdPriceInfo.NeedsReceipt"/>);
    /// <paramref name="done"/> hears it on the main thread, or null when there is still none.
    /// </summary>
    public void RedeemReceipt(AdPriceInfo price, Action<string?> done)
    {
        if (!price.NeedsReceipt)
        {
            done(price.sign);
            return;
        }
        if (Network is not { } network)
        {
            done(null);
            return;
        }
        network.RedeemReceipt(price.pendingImpression, price.adtype == (int)AdType.Reward, (receipt, why) => Loom.QueueOnMainThread(() =>
        {
            if (receipt is null) GameLog.Warning("VxApi: the ad receipt is still missing: " + why);
            else
            {
                price.sign = receipt;
                price.pendingImpression = "";
            }
            done(receipt);
        }));
    }

    public void OnPause() => Network?.OnPause();

    public void OnResume() => Network?.OnResume();
}
