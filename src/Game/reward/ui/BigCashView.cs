/*
 * Shows the player's cash and cups against the goals in the product configuration. OnEnter calls
 * Refresh, which passes each pair to Row for its text and its bar. BigCashViewTemplate.Build sets
 * the widget fields, and a null one is skipped.
 */
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Vexel.Config;

namespace Vexel.UI;

/// <summary>The big-cash dialog: how far the player is towards the big cash reward, in cash and in cups.</summary>
public sealed class BigCashView : DialogBase
{
    public const string VAL_FORMAT = "<color=#FF0600>{0}</color>/{1}";
    public const float BarSeconds = 0.5f;

    public Text? txtCup;
    public Text? txtCash;
    public Text? txtRewardCash;
    public Slider? barCup;
    public Slider? barCash;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        Refresh();
    }

    public void Refresh()
    {
        if (txtRewardCash is not null) txtRewardCash.text = BarBigCash.GetBigCashReward();
        var config = ProductManager.Config;
        Row(txtCash, barCash, GameData.Cash, config.bigCashRewardCashMax);
        Row(txtCup, barCup, GameData.Cup, config.bigCashRewardCupMax);
    }

    private static void Row(Text? text, Slider? bar, int value, int max)
    {
        if (text is not null)
        {
            text.supportRichText = true;
            text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, VAL_FORMAT, value, max);
        }
        if (bar is null) return;
        // A goal of zero or less becomes 1, so the bar keeps a usable range.
        bar.maxValue = Math.Max(1, max);
        // Stops a sweep still running from an earlier Refresh, which would otherwise compete with
        // the new one.
        bar.DOKill();
        bar.value = 0;
        bar.DOValue(value, BarSeconds);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }
}
