using System.Globalization;
using System.Text;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// An amount that rolls into place: for two seconds its digits scramble, settling from the left, until the
/// exact text stands.
/// </summary>
public sealed class NumberChange : Behaviour
{
    public const float Duration = 2f;

    public Text? txtNumber;

    private readonly Random _random = new();
    private readonly StringBuilder _scratch = new();
    private string _target = string.Empty;
    private float _progress;

    /// <summary>The text being rolled to (or standing).</summary>
    public string Target => _target;

    /// <summary>
    /// Rolls to <paramref name="targetValue"/> in <paramref name="textFormat"/> ("+", the money sign and " {0}" when
    /// empty): with thousands separators, and two decimals when the value has a fraction.
    /// </summary>
    public void RandomText(double targetValue, string textFormat = "")
    {
        if (string.IsNullOrEmpty(textFormat)) textFormat = "+" + PayRegionMgr.Instance.GetCashCode() + " {0}";
        string number = targetValue.ToString(CultureInfo.InvariantCulture).Contains('.')
            ? targetValue.ToString("N2", CultureInfo.InvariantCulture)
            : targetValue.ToString("N0", CultureInfo.InvariantCulture);
        _target = SafeFormat(textFormat, number, targetValue);
        var text = txtNumber ??= GetComponent<Text>();
        if (text is null) return;
        text.supportRichText = true;
        this.DOKill();
        _progress = 0f;
        World.Tweens.To(() => _progress, Roll, 1f, Duration).SetEase(Ease.Linear).SetTarget(this);
    }

    private void Roll(float progress)
    {
        _progress = progress;
        if (txtNumber is null) return;
        if (progress >= 1f)
        {
            txtNumber.text = _target;
            return;
        }
        // Digits left of the settled mark show their final value; the others spin.
        int settled = (int)(_target.Length * progress);
        _scratch.Clear();
        bool inTag = false;
        for (int i = 0; i < _target.Length; i++)
        {
            char c = _target[i];
            if (c == '<') inTag = true;
            _scratch.Append(!inTag && i >= settled && char.IsAsciiDigit(c) ? (char)('0' + _random.Next(10)) : c);
            if (c == '>') inTag = false;
        }
        txtNumber.text = _scratch.ToString();
    }

    // A format with a numeric placeholder ("{0:F2}") formats the value itself; a plain one takes the grouped text.
    private static string SafeFormat(string format, string grouped, double value)
    {
        try
        {
            return format.Contains("{0:", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, format, value)
                : string.Format(CultureInfo.InvariantCulture, format, grouped);
        }
        catch (FormatException)
        {
            return grouped;
        }
    }
}
