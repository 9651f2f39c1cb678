namespace Vexel.UI;

/// <summary>
/// Marks the static, parameterless method beside a view template that shows it with sample texts for the template
/// showcase ("--template PATH"); the showcase finds every marked method by its path.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateSampleAttribute(string path) : Attribute
{
    /// <summary>The source the samples' dialogs report, as a caller would.</summary>
    public const string Source = "Showcase";

    public string Path { get; } = path;

    /// <summary>The game screen is hidden first, so only the sample is drawn.</summary>
    public bool OverEmptyScreen { get; init; }
}
