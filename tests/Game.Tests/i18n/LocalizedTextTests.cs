/*
 * Drives LocalizedText labels and a LangItem row in a headless world whose small tables differ
 * only in the "level" text. The constructor writes the resource but loads nothing; a test calls
 * InitAndLoad itself, so it can make its label before or after the tables arrive. A language
 * change reaches labels through messages, so the tests step the host before they read the new
 * text.
 */
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel;

namespace Blokari.Game.Tests.i18n;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because LangWorld resets
/// process-wide statics when it is made and when it is disposed.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class LocalizedTextTests : IDisposable
{
    private readonly LangWorld _lang = new("en");

    public LocalizedTextTests() =>
        _lang.WriteTables(
            ("en", [("en", "English"), ("pt", "Português"), ("level", "Level %val%")]),
            ("pt", [("en", "English"), ("pt", "Português"), ("level", "Nível %val%")]));

    public void Dispose() => _lang.Dispose();

    private static (LocalizedText Localized, Text Label) MakeLabel(string key)
    {
        var go = new GameObject("label");
        var label = go.AddComponent<Text>();
        var localized = go.AddComponent<LocalizedText>();
        localized.TextID = key;
        return (localized, label);
    }

    [Fact]
    public void A_label_made_before_the_tables_shows_its_text_once_they_have_loaded()
    {
        var (localized, label) = MakeLabel("level");
        localized.Refresh("val", "12");
        _lang.Host.Step();
        // With no tables yet the label keeps its parameters and stays blank; the later load turns
        // the kept "12" into "Level 12".
        Assert.True(localized.waitInitSetup);
        Assert.Equal("", label.text);

        Assert.Equal(1, _lang.InitAndLoad());
        Assert.Equal("Level 12", label.text);
        Assert.Equal(0, Message.ListenerCount(MsgType.INIT_LANG_COMPLETED)); // it listened once
    }

    [Fact]
    public void A_language_change_refreshes_labels_on_the_next_dispatcher_pass()
    {
        _lang.InitAndLoad();
        var (localized, label) = MakeLabel("level");
        localized.Refresh("val", "3");
        _lang.Host.Step();
        Assert.Equal("Level 3", label.text);

        LangProxy.ChangeLanguage("pt");
        // ChangeLanguage leaves the label as it was until the next step.
        Assert.Equal("Level 3", label.text);
        _lang.Host.Step();
        Assert.Equal("Nível 3", label.text);
    }

    [Fact]
    public void Parameters_are_ignored_unless_they_come_in_pairs()
    {
        _lang.InitAndLoad();
        var (localized, label) = MakeLabel("level");
        localized.Refresh("val", "1");
        // One, three or zero arguments leave the text at "Level 1"; with three, even the complete
        // pair "val", "2" is not applied.
        localized.Refresh("val");
        localized.Refresh("val", "2", "x");
        localized.Refresh([]);
        Assert.Equal("Level 1", label.text);
        // An id missing from the tables serves as the text itself, and its placeholder is still
        // filled.
        localized.RefreshTextID("no key %val%", "val", "2");
        Assert.Equal("no key 2", label.text);
    }

    [Fact]
    public void A_destroyed_label_stops_listening_even_while_waiting_for_the_tables()
    {
        var (localized, _) = MakeLabel("level");
        _lang.Host.Step();
        Assert.Equal(1, Message.ListenerCount(MsgType.CHANGE_LANGUAGE));
        Assert.Equal(1, Message.ListenerCount(MsgType.INIT_LANG_COMPLETED));
        GameObject.Destroy(localized.gameObject);
        _lang.Host.Step();
        Assert.Equal(0, Message.ListenerCount(MsgType.CHANGE_LANGUAGE));
        Assert.Equal(0, Message.ListenerCount(MsgType.INIT_LANG_COMPLETED));
        Assert.Equal(1, _lang.InitAndLoad());
    }

    [Fact]
    public void A_language_row_shows_its_name_is_on_for_the_current_language_and_chooses_it()
    {
        _lang.InitAndLoad();
        var group = new GameObject("list").AddComponent<ToggleGroup>();
        LangItem Row(string code, Action<string> onClick)
        {
            var go = new GameObject(code);
            go.AddComponent<Toggle>();
            new GameObject("name").transform.SetParent(go.transform);
            // The row's text sits on a child called "name", which has to exist before SetInfo
            // runs.
            go.transform.Find("name")!.gameObject.AddComponent<Text>();
            var item = go.AddComponent<LangItem>();
            item.SetInfo(code, group, onClick);
            return item;
        }
        var chosen = new List<string>();
        var en = Row("en", chosen.Add);
        var pt = Row("pt", chosen.Add);
        Assert.True(en.toggle!.isOn);
        Assert.False(pt.toggle!.isOn);
        Assert.Equal("Português", pt.nameText!.text);
        // Switching the current language's row on during set-up must not count as a choice.
        Assert.Empty(chosen);

        // Turning the toggle on runs the callback, changes the language and, through the shared
        // group, turns the other row off.
        pt.toggle.isOn = true;
        Assert.Equal(["pt"], chosen);
        Assert.Equal("pt", LangProxy.Instance!.currentLang);
        Assert.False(en.toggle.isOn);
    }
}
