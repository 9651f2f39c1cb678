/*
 * Lets the user pick a calling code and returns it through a callback. OnEnter takes the callback
 * from the CodeContext, hooks up the search input once and has Rebuild create one CodeItem per
 * PhoneCode. Typing only shows or hides those rows, while a tap travels from CodeItem.OnClick to
 * Choose, which reports the code and closes the dialog.
 */
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>The calling-code picker: every country of "Data/maincode" with its code, filtered by a search text.</summary>
public sealed class CodeView : DialogBase
{
    public RectTransform? container;
    public Template? itemTemplate;
    public InputField? iptSearch;

    public Action<string>? OnFinish;
    public readonly List<CodeItem> items = new();
    private bool _searching;
    private bool _wired;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        // Null for any other kind of context; Choose then just closes the dialog.
        OnFinish = (context as CodeContext)?.OnFinish;
        if (!_wired && iptSearch is not null)
        {
            _wired = true;
            iptSearch.onValueChanged.AddListener(OnSearch);
        }
        Rebuild();
    }

    public void Rebuild()
    {
        if (container is null || itemTemplate is null) return;
        WithdrawLayout.ClearChildren(container);
        items.Clear();
        foreach (var entry in PhoneCode.Load(World))
        {
            // The search key joins the lower-case name and the code: "France" with 33 gives
            // "france33", so both "fran" and "33" find it.
            entry.check = (entry.en ?? string.Empty).ToLowerInvariant() + entry.code.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var item = itemTemplate.Instantiate(World, container, worldPositionStays: false).GetComponent<CodeItem>()!;
            item.SetInfo(entry, Choose);
            items.Add(item);
        }
    }

    public void Choose(PhoneCode entry)
    {
        // Passes the bare digits, without the "+" that the row displays, and does so before the
        // dialog is popped.
        OnFinish?.Invoke(entry.code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        UIPopSelf();
    }

    /// <summary>Shows the entries whose search key contains the text (all for an empty text).</summary>
    public void OnSearch(string text)
    {
        if (_searching) return;
        _searching = true;
        // Normalised like the keys, since the comparison is ordinal: " FR " becomes "fr". Null
        // counts as empty and shows every row.
        string key = (text ?? string.Empty).Trim().ToLowerInvariant();
        foreach (var item in items)
            item.gameObject.SetActive(key.Length == 0 || item.entry?.check?.Contains(key, StringComparison.Ordinal) == true);
        _searching = false;
    }
}

/// <summary>One country of the picker: its English name and "+code".</summary>
public sealed class CodeItem : Behaviour
{
    public Text? txtName;
    public Text? txtCode;
    public Button? button;
    public PhoneCode? entry;
    private Action<PhoneCode>? _onClick;

    public void SetInfo(PhoneCode entry, Action<PhoneCode> onClick)
    {
        // Hooked up on the first call only; later calls swap the fields that OnClick reads, so one
        // tap still gives one callback.
        if (_onClick is null) button?.onClick.AddListener(OnClick);
        this.entry = entry;
        _onClick = onClick;
        if (txtName is not null) txtName.text = entry.en ?? string.Empty;
        if (txtCode is not null) txtCode.text = "+" + entry.code.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        if (entry is not null) _onClick?.Invoke(entry);
    }
}
