using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>The settings' language dialog: one row per language of the tables; choosing one changes the language (the row does) and closes the dialog.</summary>
public sealed class LangView : DialogBase
{
    public RectTransform? list;
    public ToggleGroup? group;
    public Template? itemTemplate;

    private readonly List<LangItem> _items = new();

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        if (list is null || itemTemplate is null) return;
        int i = 0;
        foreach (var code in LangProxy.GetLangKeys().Keys)
        {
            if (i == _items.Count) _items.Add(itemTemplate.Instantiate(World, list, worldPositionStays: false).GetComponent<LangItem>()!);
            var item = _items[i++];
            item.gameObject.name = code;
            item.gameObject.SetActive(true);
            item.SetInfo(code, group, OnChoose);
        }
        for (; i < _items.Count; i++) _items[i].gameObject.SetActive(false);
    }

    private void OnChoose(string code)
    {
        (mContext as LangContext)?.onFinish?.Invoke(code);
        UIPopSelf();
    }
}
