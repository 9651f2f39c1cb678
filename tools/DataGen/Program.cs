using System.Text.Json;
using Blokari.DataGen;
using Blokari.Tools;
using Vexel;
using Vexel.Config;

// Produces the data tables under src/Game/Resources from their sources:
//   Data/GameConfig.bytes  ← tools/DataGen/sources/GameConfig.json (zlib-compressed protocol buffer)
//   product.json           ← the product configuration's defaults (a complete record)
// With --check nothing is written; the exit code is 1 when a committed file differs from what would be made.
bool check = args.Contains("--check");
string root = RepoRoot.Find();
string resources = Path.Combine(root, "src", "Game", "Resources");

var outputs = new List<(string Path, byte[] Bytes)>
{
    (Path.Combine(resources, "Data", "GameConfig.bytes"),
        GameConfigCodec.Encode(GameConfigSource.Read(File.ReadAllText(Path.Combine(root, "tools", "DataGen", "sources", "GameConfig.json"))))),
    (Path.Combine(resources, "product.json"),
        System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(ShippedProduct.Create(), ConfigJson.Indented) + "\n")),
};

int stale = 0;
foreach (var (path, bytes) in outputs)
{
    string name = Path.GetRelativePath(root, path);
    bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    if (check)
    {
        if (!same) { stale++; Console.Error.WriteLine($"stale: {name}"); }
        continue;
    }
    if (same) { Console.WriteLine($"unchanged: {name}"); continue; }
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"wrote: {name} ({bytes.Length} bytes)");
}
return stale == 0 ? 0 : 1;
