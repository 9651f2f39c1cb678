using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;

namespace Blokari.Services.Console.Html;

/// <summary>
/// A piece of markup. Pages build it only through <see cref="H"/>, whose interpolated holes are encoded unless
/// they are markup themselves, so no value from the database or the request reaches a page unencoded.
/// </summary>
public readonly struct Markup
{
    private readonly string? _text;

    private Markup(string text) => _text = text;

    public static Markup Empty => default;

    /// <summary>Markup written by this program (never data).</summary>
    internal static Markup Trusted(string text) => new(text);

    public static Markup H(ref MarkupHandler handler) => handler.ToMarkup();

    /// <summary>Every item's markup, in order.</summary>
    public static Markup Join<T>(IEnumerable<T> items, Func<T, Markup> render)
    {
        var text = new StringBuilder();
        foreach (T item in items)
            text.Append(render(item)._text);
        return new Markup(text.ToString());
    }

    public static Markup When(bool condition, Markup markup) => condition ? markup : Empty;

    public override string ToString() => _text ?? "";
}

/// <summary>Literal parts are markup; every hole is encoded for text and quoted attribute values alike.</summary>
[InterpolatedStringHandler]
public ref struct MarkupHandler
{
    private readonly StringBuilder _text;

    public MarkupHandler(int literalLength, int formattedCount) => _text = new StringBuilder(literalLength + formattedCount * 16);

    public readonly void AppendLiteral(string literal) => _text.Append(literal);

    public readonly void AppendFormatted(Markup markup) => _text.Append(markup.ToString());

    public readonly void AppendFormatted(string? value) => _text.Append(HtmlEncoder.Default.Encode(value ?? ""));

    public readonly void AppendFormatted<T>(T value)
        => AppendFormatted(value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString());

    public readonly void AppendFormatted<T>(T value, string format) where T : IFormattable
        => AppendFormatted(value.ToString(format, CultureInfo.InvariantCulture));

    internal readonly Markup ToMarkup() => Markup.Trusted(_text.ToString());
}
