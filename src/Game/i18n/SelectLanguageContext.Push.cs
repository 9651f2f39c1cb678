using Vexel.Ads;
using Vexel.Config;

namespace Vexel.UI;

public partial class SelectLanguageContext
{
    /// <summary>How long the language page's ad card may take to load before the window opens without it.</summary>
    public const float AdLoadTimeout = 10f;

    static SelectLanguageContext() => SelectLanguageWindowTemplate.Register();

    /// <summary>
    /// The language step of a first start: a new player chooses a language in the window (shown once); a returning
    /// player goes on at once. <paramref name="OnFinish"/> runs once when the step is over.
    /// </summary>
    public static void Push(Action OnFinish)
    {
        var ads = AdManager.Instance;
        if (GameData.Prefs?.HasSelectLang == true)
        {
            OnFinish();
            ads.loadNative(VxAdType.MREC_Main, "AppInit");
            return;
        }
        bool exited = false;
        void Exit()
        {
            if (exited) return;
            exited = true;
            ads.loadNative(VxAdType.MREC_Main, "AppInit");
            OnFinish();
        }
        if (!ProductManager.Config.gameConfig.CheckPosCanShow(AdPos.Mrec_Lang))
        {
            Exit();
            return;
        }
        // The window comes with its ad card: without a card in time the step ends and the window waits for the next start.
        bool answered = false;
        var limit = Timer.Register(AdLoadTimeout, () =>
        {
            if (answered) return;
            answered = true;
            GameLog.Warning($"SelectLanguageContext: the language page's ad card did not load within {AdLoadTimeout} s; the device language is kept");
            Exit();
        }, useRealTime: true);
        ads.loadNative(VxAdType.MREC_Lang, "LangOpen", loaded =>
        {
            if (answered) return;
            answered = true;
            Timer.Cancel(limit);
            if (loaded) ContextManager.PushContext(new SelectLanguageContext { onExit = _ => Exit() });
            else Exit();
        });
    }
}
