using System.Text.RegularExpressions;
using Vexel;

namespace Blokari.Game.Tests.i18n;

/// <summary>The withdrawal help and a payout's detail promise the same time, in every language the game ships.</summary>
public sealed class PayoutTimeTextsTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("pt")]
    [InlineData("es")]
    [InlineData("id")]
    [InlineData("vi")]
    [InlineData("zh")]
    public void The_help_and_the_detail_name_the_same_payout_time(string language)
    {
        var table = PList.Parse(File.ReadAllText(Path.Combine(Blokari.Tools.RepoRoot.Find(), "tools", "LangGen", "sources", language + ".plist")));
        string detail = (string)table["txt_onedayreceive"];
        string help = (string)table["txt_faq_info"];
        var numbers = Regex.Matches(detail, @"\d+").Select(m => m.Value).ToArray();
        Assert.NotEmpty(numbers);
        // The help's review line holds the detail's figures in the same order (e.g. "1 … 3").
        Assert.Matches(string.Join(@"\D+", numbers), help);
    }
}
