/*
 * Compiles the sources of a tree in memory and checks each name in them against the floors read
 * from the architecture document. Compile builds the compilation, Declared reduces a name to the
 * symbol the tree itself declares, and FloorMap decides whether the using file's folder may reach
 * the declaring one. Paths go through Relative first, because the map knows folders only relative
 * to the tree's root. Violations are collected and reported together, so one run shows them all.
 * The second test checks the reading of the document itself on known entries.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Blokari.Game.Tests.Architecture;

/// <summary>
/// Every name a source file of the engine or the game uses, bound by the compiler, points to a folder on the file's
/// floor or below, or is an upward use docs/architecture.md names.
/// </summary>
public sealed class FloorTests
{
    private static readonly string Root = Blokari.Tools.RepoRoot.Find();

    /// <summary>
    /// The arguments are the tree, the library built from it, which must not be referenced beside
    /// its sources, and the folder that files directly at the tree's root count to.
    /// </summary>
    [Theory]
    [InlineData("src/Engine", "Blokari.Engine.dll", "Hosting")]
    [InlineData("src/Game", "Blokari.dll", "app")]
    public void No_file_uses_a_higher_floor_than_the_architecture_names(string tree, string assembly, string rootFolder)
    {
        // FloorMap looks for a heading followed by "\n", so a checkout with other line endings
        // would find no section.
        FloorMap map = FloorMap.Read(File.ReadAllText(Path.Combine(Root, "docs", "architecture.md")).ReplaceLineEndings("\n"), tree);
        CSharpCompilation compilation = Compile(tree, assembly);

        // A set, because a file often uses the same symbol many times; each pair is reported once,
        // in a stable order.
        var unnamed = new SortedSet<string>(StringComparer.Ordinal);
        int bound = 0;
        // The added tree of global usings has no path and belongs to no folder, so it is passed
        // over.
        foreach (SyntaxTree syntax in compilation.SyntaxTrees.Where(t => t.FilePath.Length > 0))
        {
            string fromPath = Relative(tree, syntax.FilePath);
            string from = map.FolderOf(fromPath, rootFolder);
            SemanticModel model = compilation.GetSemanticModel(syntax);
            foreach (SimpleNameSyntax name in syntax.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (Declared(model, name) is not { } symbol)
                    continue;
                bound++;
                // A partial type has one location for each of its declarations.
                string[] targets = [.. symbol.Locations.Where(l => l.IsInSource && l.SourceTree!.FilePath.Length > 0).Select(l => Relative(tree, l.SourceTree!.FilePath))];
                // One permitted declaration is enough: a partial type spread over two folders may
                // be used from wherever either of them may be. A symbol with no location in a
                // source file has no folder to check.
                if (targets.Length == 0 || targets.Any(to => map.Allows(from, fromPath, map.FolderOf(to, rootFolder), to)))
                    continue;
                unnamed.Add($"{fromPath} ({from}) uses {symbol.ToDisplayString()} of {map.FolderOf(targets[0], rootFolder)} ({targets[0]})");
            }
        }

        // A broken compilation binds little and would let everything through.
        Assert.True(bound > 5000, $"only {bound} names of {tree} were bound");
        Assert.True(unnamed.Count == 0, $"Upward uses that docs/architecture.md does not name:\n{string.Join("\n", unnamed)}");
    }

    [Fact]
    public void The_documents_floors_are_read_as_written()
    {
        string document = File.ReadAllText(Path.Combine(Root, "docs", "architecture.md")).ReplaceLineEndings("\n");
        FloorMap engine = FloorMap.Read(document, "src/Engine");
        FloorMap game = FloorMap.Read(document, "src/Game");

        // These expectations repeat entries of the real document, so moving a folder or dropping a
        // named use there means changing them too.
        Assert.Equal(["Platform", "Core"], engine.Folders.Take(2));
        Assert.False(engine.Allows("Core", "Core/World.cs", "UI", "UI/Canvas.cs"));
        Assert.False(engine.Allows("Tweening", "Tweening/Tween.cs", "Audio", "Audio/AudioSource.cs"));
        Assert.True(engine.Allows("UI", "UI/Canvas.cs", "Input", "Input/EventSystem.cs"));
        Assert.True(engine.Allows("Hosting", "Hosting/WorldComposition.cs", "UI", "UI/Canvas.cs"));
        Assert.Equal("framework", game.Folders[0]);
        // The longest matching folder wins, so this is "reward/ui" even though the file lies
        // deeper.
        Assert.Equal("reward/ui", game.FolderOf("reward/ui/withdraw/PayDetailWin.cs", "app"));
        // A path without a slash falls to the root folder passed in.
        Assert.Equal("app", game.FolderOf("Program.cs", "app"));
        Assert.False(game.Allows("framework", "framework/Message.cs", "ui", "ui/BaseView.cs"));
        // The same two folders as in the refusal above, but this file lies in "framework/audio",
        // for which the document names the upward use.
        Assert.True(game.Allows("framework", "framework/audio/SoundBaseView.cs", "ui", "ui/AdBaseView.cs"));
        Assert.Contains(("reward/withdraw", "ads"), game.Named);
    }

    /// <summary>The symbol of the tree's own source a name binds to, as declared (not a local, a parameter or a namespace).</summary>
    private static ISymbol? Declared(SemanticModel model, SimpleNameSyntax name)
    {
        SymbolInfo info = model.GetSymbolInfo(name);
        // When the compiler cannot settle on one symbol, the first candidate is taken, so such a
        // name is still checked.
        ISymbol? symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
        // These kinds have no folder to judge: a namespace may span many, and locals, parameters
        // and labels belong to the code around them.
        if (symbol is null or INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or IRangeVariableSymbol
            or ILabelSymbol or IDiscardSymbol or IAliasSymbol)
            return null;
        // An extension method called on an instance binds to a reduced form; this goes back to the
        // static method as declared.
        if (symbol is IMethodSymbol { ReducedFrom: { } extension })
            symbol = extension;
        // Drops type arguments, so uses of a generic type with different arguments count as one
        // symbol.
        symbol = symbol.OriginalDefinition;
        // Only symbols from the compiled sources pass; those of the framework and the packages
        // give null and are not counted as bound.
        return SymbolEqualityComparer.Default.Equals(symbol.ContainingAssembly, model.Compilation.Assembly) ? symbol : null;
    }

    private static CSharpCompilation Compile(string tree, string assembly)
    {
        // Code under a condition on a symbol missing from this list is not parsed into names, and
        // so is not checked.
        var parse = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: ["DEBUG", "TRACE", "NET", "NET10_0", "NET10_0_OR_GREATER"]);
        // Skips build output, whose generated sources are no part of the floors, and sorts the
        // rest so that the compilation gets its files in the same order on each machine.
        string[] files = Directory.EnumerateFiles(Path.Combine(Root, tree), "*.cs", SearchOption.AllDirectories)
            .Where(f => !Relative(tree, f).StartsWith("bin/", StringComparison.Ordinal) && !Relative(tree, f).StartsWith("obj/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();
        List<SyntaxTree> trees = [.. files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f))];
        // Stands in for the implicit usings the SDK generates under obj, which is skipped above.
        // Without them many names would stay unbound.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
            "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", parse));

        // The framework and the packages as the test runs with them; the tree's own assembly is left out, its sources stand in.
        IEnumerable<string> platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        IEnumerable<string> beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll");
        // A library can be listed by the platform and also lie beside the test; the first of each
        // file name is kept, so the platform's entry wins and no type is referenced twice.
        MetadataReference[] references = [.. platform.Concat(beside)
            .Where(p => !Path.GetFileName(p).Equals(assembly, StringComparison.Ordinal))
            .DistinctBy(Path.GetFileName)
            .Select(p => MetadataReference.CreateFromFile(p))];
        return CSharpCompilation.Create(Path.GetFileNameWithoutExtension(assembly) + ".Floors", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    /// <summary>
    /// Gives the form FloorMap compares with: relative to the tree, with forward slashes on every
    /// system.
    /// </summary>
    private static string Relative(string tree, string path) => Path.GetRelativePath(Path.Combine(Root, tree), path).Replace('\\', '/');
}
