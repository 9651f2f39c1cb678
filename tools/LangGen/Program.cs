/*
 * Loads a SourceTable for each listed code, lets TableCheck look for problems, and only then has
 * LangWriter build the bytes to compare or write. The order of the codes matters, because the
 * first table is the reference for keys and parameters. The exit code is 0 for a written or
 * matching resource, and 1 for problems, a stale resource or a caught file error.
 */
using Blokari.LangGen;
using Blokari.Tools;

// Builds src/Game/Resources/Data/Lang.bytes from tools/LangGen/sources: "languages.txt" lists the
// language codes in table order, "CODE.plist" holds each language's texts. With --check it only
// verifies the sources and that the committed resource matches them.
try
{
    bool checkOnly = args.Contains("--check");
    var root = RepoRoot.Find();
    var sources = Path.Combine(root, "tools", "LangGen", "sources");
    var output = Path.Combine(root, "src", "Game", "Resources", "Data", "Lang.bytes");

    var codes = File.ReadAllLines(Path.Combine(sources, "languages.txt"))
        .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
    // Catches a language file that would otherwise be left out unnoticed. The opposite case, a
    // listed code without a file, fails when its table is read.
    foreach (var file in Directory.GetFiles(sources, "*.plist"))
        if (!codes.Contains(Path.GetFileNameWithoutExtension(file)))
            throw new InvalidDataException($"{file} is not listed in languages.txt");
    var tables = codes.Select(code => SourceTable.Read(code, Path.Combine(sources, code + ".plist"))).ToList();

    var problems = TableCheck.Problems(tables);
    if (problems.Count > 0)
    {
        foreach (var p in problems) Console.Error.WriteLine("lang: " + p);
        Console.Error.WriteLine($"lang: {problems.Count} problem(s); nothing written");
        return 1;
    }

    var bytes = LangWriter.Build(tables);
    if (checkOnly)
    {
        // A missing resource counts as stale.
        bool same = File.Exists(output) && File.ReadAllBytes(output).AsSpan().SequenceEqual(bytes);
        Console.WriteLine(same ? "lang: Resources/Data/Lang.bytes is up to date" : "lang: Resources/Data/Lang.bytes is stale; run the generator");
        return same ? 0 : 1;
    }
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    // Written beside the target and then moved over it, so a write that fails halfway leaves the
    // previous resource in place.
    var temp = output + ".tmp";
    File.WriteAllBytes(temp, bytes);
    File.Move(temp, output, overwrite: true);
    Console.WriteLine($"wrote Resources/Data/Lang.bytes: {tables.Count} languages × {tables[0].Texts.Count} keys, {bytes.Length / 1024.0:F1} KB");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"lang generation failed: {e.Message}");
    return 1;
}
