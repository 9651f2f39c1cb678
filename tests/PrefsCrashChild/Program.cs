using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;
using Vexel;
using Vexel.Prefs;

// Usage: Blokari.PrefsCrashChild DIR PAYLOAD_BYTES
// Opens the preferences store in DIR and saves it over and over, each time with the next number, and
// prints the number once that save has returned. The parent kills it at a random moment.
if (args.Length != 2 || !int.TryParse(args[1], out int payloadBytes))
{
    Console.Error.WriteLine("usage: Blokari.PrefsCrashChild DIR PAYLOAD_BYTES");
    return 2;
}

var crypto = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName)).Build();
AesUtil.Configure(CryptoSettings.Read(key => crypto[key]));

PrefsHelper.Init();
var store = PrefsManager.inst;
store.SaveDirectory = args[0];
store.Initialize();

string padding = new('x', payloadBytes);
int n = store.GetInt(CrashKeys.Counter, 0);
while (true)
{
    n++;
    store.SetInt(CrashKeys.Counter, n);
    store.SetString(CrashKeys.Payload, n + padding);
    store.ManualySave();
    Console.Out.WriteLine(n);
}

internal static class CrashKeys
{
    public const string Counter = "counter";
    public const string Payload = "payload";
}
