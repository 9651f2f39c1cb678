/*
 * Checks how LangProxy settles on a language, looks up and fills in texts, and behaves when its
 * tables are absent or unreadable. Each test works in a LangWorld, whose creation and disposal
 * reset the process-wide state behind the static calls. Tests that need tables call Start, which
 * replaces the world, writes both tables and loads them; the others use the initial world, which
 * has no resource until they write one.
 */
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.Prefs;

namespace Blokari.Game.Tests.i18n;

[Collection(MainThreadCollection.Name)]
public sealed class LangProxyTests : IDisposable
{
    /// <summary>
    /// "hello" and "level" differ between the tables, so the text returned shows which table
    /// answered.
    /// </summary>
    private static readonly (string, string)[] English = [("en", "English"), ("pt", "Português"), ("hello", "Hello"), ("level", "Level %val%"), ("hi_name", "Hi %name%")];
    private static readonly (string, string)[] Portuguese = [("en", "English"), ("pt", "Português"), ("hello", "Olá"), ("level", "Nível %val%")];

    private LangWorld _lang = new();

    public void Dispose() => _lang.Dispose();

    private void Start(string systemLanguage, string? stored = null)
    {
        // The old world goes first because its disposal resets process-wide state, which would
        // otherwise hit the new world. It also throws if an unexpected error was logged.
        _lang.Dispose();
        _lang = new LangWorld(systemLanguage);
        _lang.WriteTables(("en", English), ("pt", Portuguese));
        // Stored before loading, since the language is chosen during initialisation.
        if (stored is not null) PrefsManager.inst.SetString("lang", stored);
        Assert.Equal(1, _lang.InitAndLoad());
    }

    [Theory]
    [InlineData("pt", null, "pt", "Olá")]
    [InlineData("en", "pt-BR", "pt", "Olá")]        // the stored choice wins, and "pt-BR" contains "pt"
    [InlineData("pt", "en-US", "en", "Hello")]
    [InlineData("de", null, "de", "Hello")]         // no table: English texts, the language stays
    [InlineData("zh", null, "zh-Hans", "Hello")]    // the device's Chinese is Simplified
    public void The_language_is_the_stored_or_device_one_settled_on_a_table(string device, string? stored, string current, string hello)
    {
        Start(device, stored);
        Assert.Equal(current, LangProxy.Instance!.currentLang);
        Assert.Equal(hello, LangProxy.getText("hello"));
        // Holds for "de" as well: it tells that tables were loaded, not that the language has one.
        Assert.True(LangProxy.Instance.isInited);
    }

    [Fact]
    public void Missing_keys_give_the_key_and_parameters_are_replaced()
    {
        Start("pt");
        Assert.Equal("", LangProxy.getText(null));
        Assert.Equal("no such key %val%!", LangProxy.getText("no such key %val%!"));
        // Parameters are filled in even when the text is only the key falling back to itself.
        Assert.Equal("no such key 3!", LangProxy.getText("no such key %val%!", new Dictionary<string, string> { ["val"] = "3" }));
        Assert.Equal("Nível 12", LangProxy.getText("level", new Dictionary<string, string> { ["val"] = "12" }));
        // Pairs name the key of their value, which is looked up too.
        Assert.Equal("Nível Olá", LangProxy.getText("level", "val", "hello"));
        // "x" is no key and so stands for itself; the last argument has no partner and is ignored.
        Assert.Equal("Nível x", LangProxy.getText("level", "val", "x", "unpaired"));
        Assert.True(LangProxy.IsLangKey("hello"));
        Assert.False(LangProxy.IsLangKey("hi_name")); // only the English table has it; the Portuguese one falls back to the key
        // The search looks at keys, ignoring the outer spaces: "hello" and "level" contain "l",
        // while "en" is left out although its text "English" has one.
        Assert.Equal(["Olá", "Nível %val%"], LangProxy.getTexts(" l "));
    }

    [Fact]
    public void Language_lists_keep_table_order_with_names_in_the_current_language()
    {
        Start("pt");
        Assert.Equal(["en", "pt"], LangProxy.getAllKey());
        Assert.Equal([new("en", "English"), new KeyValuePair<string, string>("pt", "Português")], LangProxy.GetLangKeys());
    }

    [Fact]
    public void Before_loading_keys_show_as_they_are()
    {
        // Nothing has called Init here, yet the static calls answer with the key or an empty list
        // instead of failing.
        Assert.Equal("hello", LangProxy.getText("hello"));
        Assert.Empty(LangProxy.getTexts("hello"));
        Assert.Empty(LangProxy.getAllKey());
        Assert.False(LangProxy.HasFinishedLoading);
    }

    [Fact]
    public void A_missing_resource_is_logged_and_the_start_up_goes_on_with_keys()
    {
        // Must be announced before loading, or disposing the world fails the test on this error.
        _lang.Faults.Expect("Lang Asset is null!");
        int initCompleted = 0;
        Message.AddListener(MsgType.INIT_LANG_COMPLETED, _ => initCompleted++);
        Assert.Equal(1, _lang.InitAndLoad());
        Assert.True(_lang.Logged(LogLevel.Error, "Lang Asset is null!"));
        Assert.Equal(1, initCompleted);
        var proxy = LangProxy.Instance!;
        // The two flags part here: initialisation has run, but no tables came of it.
        Assert.True(proxy.hasInit);
        Assert.False(proxy.isInited);
        Assert.Equal("hello", LangProxy.getText("hello"));
    }

    [Fact]
    public void An_unreadable_resource_is_logged_and_shows_keys()
    {
        _lang.Faults.Expect("Lang Asset cannot be read");
        // Now the file exists but cannot be decoded, unlike the missing one above.
        _lang.WriteResource([0x78, 0x9C, 1, 2, 3]);
        Assert.Equal(1, _lang.InitAndLoad());
        Assert.Contains(_lang.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Lang Asset cannot be read", StringComparison.Ordinal));
        // Finished means that the attempt is over, even though it brought no texts.
        Assert.True(LangProxy.HasFinishedLoading);
        Assert.Equal("hello", LangProxy.getText("hello"));
    }

    [Fact]
    public void Changing_the_language_stores_it_and_announces_it()
    {
        Start("en");
        int changes = 0;
        Message.AddListener(MsgType.CHANGE_LANGUAGE, p => { Assert.Null(p); changes++; });
        LangProxy.ChangeLanguage("pt");
        // No frame is stepped in between, so the announcement comes before ChangeLanguage returns.
        Assert.Equal(1, changes);
        Assert.Equal("pt", PrefsManager.inst.GetString("lang", ""));
        Assert.Equal("Olá", LangProxy.getText("hello"));
        // An empty code is ignored: no second announcement, and the language stays "pt".
        LangProxy.ChangeLanguage("");
        Assert.Equal(1, changes);
        Assert.Equal("pt", LangProxy.Instance!.currentLang);
    }

    [Fact]
    public void A_second_init_completes_once_without_loading_again()
    {
        Start("en");
        int completed = 0;
        // The callback runs inside this call, without a frame step; a real load would complete
        // only on a later frame.
        LangProxy.Init(() => completed++);
        Assert.Equal(1, completed);
    }
}
