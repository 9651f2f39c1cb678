/*
 * Fills one language row and reports clicks on it to whoever called Init. A click only invokes the
 * callback with this row; the check mark and frame tint change when SetSelected is called.
 */
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>One language of the language window: its flag, its name in its own language and, when chosen, a check mark.</summary>
public sealed class LanguageItemControl : Behaviour
{
    public string langName = string.Empty;
    public bool selected;
    public Text? txtName;
    public Image? flag;
    public GameObject? selectMark;
    public Image? frame;
    public Action<LanguageItemControl>? onClick;

    private Action? _click;

    public void Init(string code, bool isSelected, Action<LanguageItemControl> click)
    {
        langName = code;
        onClick = click;
        if (txtName is not null) txtName.text = LangProxy.getText(code);
        if (flag is not null) flag.sprite = World.Resources.Load<Sprite>("Sprites/flags/" + code);
        SetSelected(isSelected);
        // The listener is added once, and it reads onClick at click time, so a second Init swaps
        // the handler without making one click fire twice.
        if (_click is null && GetComponent<Button>() is { } button)
        {
            _click = () => onClick?.Invoke(this);
            button.onClick.AddListener(_click);
        }
    }

    public void SetSelected(bool value)
    {
        // Touches this row only; the caller has to clear the row chosen before.
        selected = value;
        selectMark?.SetActive(value);
        if (frame is not null) frame.color = value ? SelectedTint : Color.white;
    }

    private static readonly Color SelectedTint = Color.FromBytes(0xD8, 0xF5, 0xDF);
}
