/*
 * Checks the Lang.bytes that is copied beside the test assembly, not tables made by a test. The
 * resource is decoded once into a static field, and the tests compare its languages with each
 * other, with keys the game shows and with the plist sources of the generator. A failure here
 * therefore points at the shipped data or its sources as well as at the decoder.
 */
using System.Text.RegularExpressions;
using Vexel;

namespace Blokari.Game.Tests.i18n;

public partial class ShippedLangTests
{
    private static readonly PList Tables = LangResource.Decode(
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "Lang.bytes")));

    private static PList Table(string code) => (PList)Tables[code];

    /// <summary>
    /// Matches named parameters such as %val% and numbered ones such as {0}; a lone percent sign as
    /// in "100%" is no match.
    /// </summary>
    [GeneratedRegex(@"%[A-Za-z_][A-Za-z0-9_]*%|\{[0-9]+\}")]
    private static partial Regex Parameter();

    /// <summary>
    /// Sorted so that a translation may reorder its parameters: "{0} of %val%" gives "%val% {0}".
    /// Repeats are kept, so using one twice where English has it once fails.
    /// </summary>
    private static string Parameters(string text) =>
        string.Join(" ", Parameter().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    [Fact]
    public void Every_language_has_every_key_with_the_same_parameters_and_every_display_name()
    {
        Assert.Equal(["en", "pt", "es", "id", "vi", "zh"], Tables.Keys);
        var english = Table("en");
        foreach (var code in Tables.Keys)
        {
            var table = Table(code);
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
            // A display name equal to its own code, such as "pt" for "pt", counts as untranslated.
            foreach (var other in Tables.Keys) Assert.NotEqual(other, (string)table[other]);
            foreach (var (key, text) in table)
            {
                var s = Assert.IsType<string>(text);
                Assert.False(string.IsNullOrWhiteSpace(s), $"{code}: \"{key}\" is empty");
                Assert.True(Parameters((string)english[key]) == Parameters(s), $"{code}: \"{key}\" has parameters [{Parameters(s)}]");
            }
        }
    }

    [Theory]
    [InlineData("LANG_NETWORK_ERROR")]
    [InlineData("no_video_hints")]
    [InlineData("LB_YES")]
    [InlineData("LB_NO")]
    [InlineData("LB_EXIT_INFO")]
    [InlineData("BTN_EXIT_YES")]
    [InlineData("TITLE_ERROR")]
    [InlineData("txt_notice_cash1")]
    [InlineData("加载中,请稍后...")]
    [InlineData("小提示:无网络情况下无法获得奖励")]
    [InlineData("是否确定注销账号?\n<color=#E45645>注销账户会清空红包余额!\n账号注销后不可恢复!</color>")]
    public void Texts_the_game_shows_are_keys_and_Chinese_ones_stay_themselves_in_Chinese(string key)
    {
        foreach (var code in Tables.Keys) Assert.True(Table(code).ContainsKey(key), $"{code} lacks \"{key}\"");
        // One character in this range marks a key as Chinese text; keys such as LB_YES skip the
        // checks below.
        if (key.Any(c => c is >= '\u4e00' and <= '\u9fff'))
        {
            Assert.Equal(key, Table("zh")[key]);
            Assert.NotEqual(key, Table("en")[key]);
        }
    }

    [Fact]
    public void The_shipped_tables_are_those_of_the_generator_sources()
    {
        // Climbs from the output directory to the folder holding the solution file; past the root
        // Parent is null and the search throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "Blokari.slnx"))) dir = dir.Parent ?? throw new DirectoryNotFoundException("Blokari.slnx");
        var sources = Path.Combine(dir.FullName, "tools", "LangGen", "sources");
        foreach (var code in Tables.Keys)
        {
            var source = PList.Parse(File.ReadAllText(Path.Combine(sources, code + ".plist")));
            // Equal counts plus every source pair found in the shipped table mean that neither
            // side has an extra key.
            var shipped = Table(code);
            // Key order may differ: every table ships in the English order.
            bool same = source.Count == shipped.Count && source.All(kv => shipped.TryGetValue(kv.Key, out var t) && Equals(t, kv.Value));
            Assert.True(same, $"Resources/Data/Lang.bytes is stale for {code}; run tools/LangGen");
        }
    }

    [Fact]
    public void The_level_label_carries_the_val_placeholder()
    {
        foreach (var code in Tables.Keys) Assert.Contains("%val%", (string)Table(code)["txt_level"]);
    }
}
