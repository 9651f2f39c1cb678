/*
 * Compares what TemplateShowcase offers with the TemplateSampleAttribute declarations that
 * reflection finds in the same assembly, so a sample added beside a template is covered without
 * editing the first test. The other tests work on single paths: a fixed set that has to stay
 * known, and an unknown one that StartPath has to reject.
 */
using System.Reflection;
using Vexel.UI;

namespace Blokari.Game.Tests.app;

/// <summary>The showcase finds the samples declared beside the templates.</summary>
public sealed class TemplateShowcaseTests
{
    [Fact]
    public void Every_declared_sample_is_found_once_and_can_be_called_without_arguments()
    {
        var declared = typeof(TemplateShowcase).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .SelectMany(m => m.GetCustomAttributes<TemplateSampleAttribute>().Select(a => (a.Path, Method: m)))
            .ToList();

        Assert.All(declared, d => Assert.True(d.Method.IsStatic && d.Method.GetParameters().Length == 0, $"{d.Method.DeclaringType}.{d.Method.Name}"));
        Assert.Equal(declared.Count, declared.Select(d => d.Path).Distinct().Count());
        // LoadingViewTemplate.Path is appended by hand because no attribute declares it. The
        // comparison includes order, so Paths must be sorted ordinally and free of duplicates.
        Assert.Equal(declared.Select(d => d.Path).Append(LoadingViewTemplate.Path).Order(StringComparer.Ordinal), TemplateShowcase.Paths);
    }

    [Theory]
    [InlineData(CommonDialogTemplate.Path)]
    [InlineData(FlyViewTemplate.Path)]
    [InlineData(GetRewardViewTemplate.LimitedSample)]
    [InlineData(TemplateShowcase.ForcedUpdateSample)]
    [InlineData(SelectRegionWindowTemplate.Path)]
    [InlineData(CoinHistoryViewTemplate.Path)]
    [InlineData(LoadingViewTemplate.Path)]
    public void The_samples_the_screenshots_use_are_known(string path) => Assert.True(TemplateShowcase.IsKnown(path));

    [Fact]
    public void An_unknown_path_is_refused_naming_the_known_ones()
    {
        var refused = Assert.Throws<InvalidDataException>(() => TemplateShowcase.StartPath("View/NoSuchView"));
        Assert.Contains(RedPigViewTemplate.Path, refused.Message);
    }
}
