/*
 * Prints an admin password hash when the first argument is "hash-password"; otherwise builds the
 * services from the configuration and runs them until shutdown, returning 0, or 1 on an
 * InvalidOperationException.
 */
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

try
{
    string dataDirectory = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Blokari", "services");
    var configuration = ServiceConfiguration.Standalone(args);
    await using var app = ServiceHost.Build(configuration, dataDirectory);
    DevelopmentCipher.WarnWhenInUse(configuration, app.Logger);
    await app.RunAsync();
    return 0;
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("Blokari services cannot start: " + e.Message);
    return 1;
}
