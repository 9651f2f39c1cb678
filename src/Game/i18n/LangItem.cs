using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel;

/// <summary>One row of a language list: a toggle showing a language's display name; switching it on chooses that language.</summary>
public sealed class LangItem : Behaviour
{
    /// <summary>The language code of the row.</summary>
    public string langName = "";
    public Action<string>? onClick;

    private Toggle? _toggle;
    private Text? _nameText;
    private bool _hooked;

    /// <summary>The row's toggle: the one on this object unless set.</summary>
    public Toggle? toggle
    {
        get => _toggle ??= GetComponent<Toggle>();
        set => _toggle = value;
    }

    /// <summary>The label of the display name: the first text under this object unless set.</summary>
    public Text? nameText
    {
        get => _nameText ??= GetComponentInChildren<Text>(includeInactive: true);
        set => _nameText = value;
    }

    public void SetInfo(string langName, ToggleGroup? toggleGroup, Action<string>? onClick)
    {
        this.langName = langName ?? "";
        this.onClick = onClick;
        var t = toggle;
        if (t is not null)
        {
            t.group = toggleGroup;
            // Showing the current choice is not a choice: no click follows.
            t.SetIsOnWithoutNotify(this.langName == LangProxy.Instance?.currentLang);
            if (!_hooked)
            {
                _hooked = true;
                t.onValueChanged.AddListener(OnToggle);
            }
        }
        var label = nameText;
        if (label is not null) label.text = LangProxy.getText(this.langName);
    }

    /// <summary>Chooses the row's language, then tells the list.</summary>
    public void OnClick()
    {
        LangProxy.ChangeLanguage(langName);
        onClick?.Invoke(langName);
    }

    private void OnToggle(bool isOn)
    {
        if (isOn) OnClick();
    }
}
