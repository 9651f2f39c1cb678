using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>A dialog that asks for one line of text and hands it to its context's callback on OK.</summary>
public sealed class InputDialogView : BaseView
{
    public Action<string>? onClick;
    public Text? txtTitle;
    public Text? txtContext;
    public InputField? iptValue;
    public Button? btnOk;

    private Action? _submit;

    public override void OnEnter(BaseContext context)
    {
        SetActive(true);
        base.OnEnter(context);
        var dialog = context as InputDialogContext;
        onClick = dialog?.onClick;
        if (txtTitle is not null) txtTitle.text = LangProxy.getText(dialog?.title);
        if (txtContext is not null) txtContext.text = LangProxy.getText(dialog?.context);
        if (btnOk is not null)
        {
            // Added once however often the dialog opens; the button's sound and analytics stay.
            _submit ??= Submit;
            btnOk.onClick.RemoveListener(_submit);
            btnOk.onClick.AddListener(_submit);
        }
        iptValue?.Select();
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        iptValue?.DeactivateInputField();
        SetActive(false);
    }

    private void Submit()
    {
        onClick?.Invoke(iptValue?.text ?? string.Empty);
        UIPopSelf();
    }
}
