using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>The coin rate: how many coins make one unit of money ("{0}{1}=1元" with the coin value).</summary>
public sealed class CoinValue : Behaviour
{
    public const string Format = "{0}{1}=1元";

    public Text? txtValue;

    protected override void OnEnable() => Refresh();

    // Templates set the text after adding the component: the first frame fills it.
    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (txtValue is null) return;
        double rate = Vexel.Net.BlockManager.inst.COIN_VALUE;
        txtValue.text = string.Format(CultureInfo.InvariantCulture, LangProxy.getText(Format), rate.ToString("0.###", CultureInfo.InvariantCulture), string.Empty);
    }
}
