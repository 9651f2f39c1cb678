namespace Vexel.UI;

public partial class LangContext
{
    static LangContext() => LangViewTemplate.Register();

    /// <summary>Opens the language dialog; <paramref name="onFinish"/> gets the chosen language code.</summary>
    public static void Push(Action<string>? onFinish) => ContextManager.PushContext(new LangContext { onFinish = onFinish });
}
