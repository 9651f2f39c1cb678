using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;
using Vexel;
using Vexel.Prefs;

// Usage: Blokari.PrefsCrashChild DIR PAYLOAD_BYTES
// Opens the preferences store in DIR and saves it over and over, each time with the next number, and
// prints the number once that save has returned. The parent kills it at a random moment.
// Usage: Blokari.PrefsCrashChild --save-once DIR
// Opens the store in DIR and prints "loaded"; after a line on standard input sets "counter" to 1 and saves
// once, then prints "saved" or "cannot save in FOLDER". The parent runs it where it may not write (a read-only
// folder, as a user without rights there) and may change the folder's rights between the two steps.
bool once = args.Length == 2 && args[0] == "--save-once";
int payloadBytes = 0;
if (!once && (args.Length != 2 || !int.TryParse(args[1], out payloadBytes)))
{
    Console.Error.WriteLine("usage: Blokari.PrefsCrashChild DIR PAYLOAD_BYTES | --save-once DIR");
    return 2;
}

var crypto = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, CryptoSettings.FileName)).Build();
AesUtil.Configure(CryptoSettings.Read(key => crypto[key]));

PrefsHelper.Init();
var store = PrefsManager.inst;
store.SaveDirectory = once ? args[1] : args[0];
store.Initialize();
if (once)
{
    Console.Out.WriteLine("loaded");
    Console.In.ReadLine();
    store.SetInt(CrashKeys.Counter, 1);
    store.ManualySave();
    Console.Out.WriteLine(store.CannotSaveIn is { } folder ? "cannot save in " + folder : "saved");
    return 0;
}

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
