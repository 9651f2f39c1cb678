using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>The loading tip: a spinner and a text over everything while a reply is awaited.</summary>
public sealed class LoadingTipView : AdBaseView
{
    public Text? txt;

    public override void OnEnter(BaseContext context)
    {
        SetActive(true);
        LoadingTipContext.isOpen = true;
        base.OnEnter(context);
        if (txt is not null) txt.text = LangProxy.getText((context as LoadingTipContext)?.context ?? LoadingTipContext.DefaultText);
    }

    public override void OnExit(BaseContext context)
    {
        SetActive(false);
        LoadingTipContext.isOpen = false;
        base.OnExit(context);
    }
}
