/*
 * Checks that a start on a new data directory makes a settings file and a separate password file,
 * and that the standalone configuration reads those settings back. Each test calls FirstStart.Run
 * on a directory of its own, then hands the settings file to ServiceConfiguration.Standalone
 * through its switch. Run has to come first: it makes the directory that the later steps and
 * Dispose rely on.
 */
using Blokari.Services.Admin;
using Blokari.Services.Hosting;

namespace Blokari.Services.Tests;

/// <summary>An installed server makes its secrets on its first start, once, and reads them from its settings files.</summary>
public sealed class FirstStartTests : IDisposable
{
    /// <summary>
    /// Only a name is chosen here. The GUID keeps the two tests apart, as xUnit builds a new
    /// instance for each.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "blokari-first-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile => Path.Combine(_dir, FirstStart.SettingsFileName);

    [Fact]
    public void The_first_start_makes_owner_only_secrets_that_the_services_read_and_keeps_them_on_later_starts()
    {
        Assert.True(FirstStart.Run(_dir));
        string password = File.ReadAllText(Path.Combine(_dir, FirstStart.PasswordFileName)).Trim();
        var configuration = ServiceConfiguration.Standalone([ServiceConfiguration.SettingsFileSwitch, SettingsFile]);

        // The hash comes from the settings and the password from the other file, so this holds
        // only if both were made as a pair.
        Assert.True(AdminPassword.Parse(configuration["Admin:PasswordHash"])!.Verify(password));
        Assert.False(DevelopmentCipher.InUse(configuration));
        Assert.Equal(16, configuration["Crypto:Iv"]!.Length);
        Assert.NotEqual("blokari-dev-attribution", configuration["Attribution:ApiKey"]);
        Assert.True(configuration["Services:ReplySecret"]!.Length >= 16);
        foreach (string file in Directory.GetFiles(_dir))
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain(password, File.ReadAllText(SettingsFile));

        string made = File.ReadAllText(SettingsFile);
        // A second Run returns false and must leave the text unchanged: a new hash would no longer
        // match the password file.
        Assert.False(FirstStart.Run(_dir));
        Assert.Equal(made, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_later_settings_file_wins_and_a_missing_one_is_refused_by_name()
    {
        FirstStart.Run(_dir);
        string operatorFile = Path.Combine(_dir, "services.json");
        File.WriteAllText(operatorFile, """{ "Attribution": { "ApiKey": "the-operator's-own-key" }, "Services": { "Urls": "http://127.0.0.1:5999" } }""");
        // Later sources win: the operator's ApiKey replaces the made one, and the command-line
        // port 6000 beats 5999 from the file.
        var configuration = ServiceConfiguration.Standalone(
            [ServiceConfiguration.SettingsFileSwitch, SettingsFile, ServiceConfiguration.SettingsFileSwitch, operatorFile, "--Services:Urls=http://127.0.0.1:6000"]);
        Assert.Equal("the-operator's-own-key", configuration["Attribution:ApiKey"]);
        Assert.Equal("http://127.0.0.1:6000", configuration["Services:Urls"]);

        string missing = Path.Combine(_dir, "absent.json");
        var e = Assert.Throws<InvalidOperationException>(() => ServiceConfiguration.Standalone([ServiceConfiguration.SettingsFileSwitch, missing]));
        Assert.Contains(missing, e.Message);
        // Broken JSON stops the start with the same exception type as a missing file.
        File.WriteAllText(operatorFile, "{ broken");
        Assert.Throws<InvalidOperationException>(() => ServiceConfiguration.Standalone([ServiceConfiguration.SettingsFileSwitch, operatorFile]));
    }
}
