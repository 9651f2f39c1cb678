using Blokari.Services.Admin;
using Blokari.Services.Hosting;

if (args.Length > 0 && args[0] == "hash-password")
{
    // The password is read from standard input so that it stays out of the shell history and process list.
    Console.Error.Write("Password: ");
    // Null at the end of input, which is refused like an empty line.
    string? password = Console.ReadLine();
    if (string.IsNullOrEmpty(password))
    {
        Console.Error.WriteLine("No password given.");
        return 2;
    }
    // The prompt went to standard error, so standard output carries only the hash.
    Console.WriteLine(AdminPassword.Hash(password));
    return 0;
}

if (args.Length > 0 && args[0] == "first-start")
{
    // Run before the server by the installed unit, as the service user; it never prints a secret.
    if (args.Length != 2)
    {
        Console.Error.WriteLine("Usage: first-start DIRECTORY");
        return 2;
    }
    if (FirstStart.Run(args[1]))
        Console.WriteLine($"First start: the operator password, its hash, the cipher pair, the attribution key and the reply secret are made in {args[1]} " +
            $"({FirstStart.SettingsFileName}; the password in {FirstStart.PasswordFileName}, to read once and delete).");
    return 0;
}

try
{
    // Only the default: the store makes the directory it uses, so a set Storage:DataDirectory leaves the home alone.
    string dataDirectory = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Blokari", "services");
    var configuration = ServiceConfiguration.Standalone(args);
    await using var app = ServiceHost.Build(configuration, dataDirectory);
    DevelopmentCipher.WarnWhenInUse(configuration, app.Logger);
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or IOException)
{
    // A bad setting, or an address another program holds ("Failed to bind to address …: address already in use").
    Console.Error.WriteLine("Blokari services cannot start: " + e.Message);
    return 1;
}
