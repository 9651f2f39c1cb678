/*
 * Starts the built services program as a child process and reads its console output up to the
 * listening line, to check which garbage collector settings took effect. A child is needed because
 * these settings are fixed when a runtime starts and cannot be tried inside the test's own
 * process.
 */
using System.Diagnostics;

namespace Blokari.Services.Tests;

/// <summary>The standalone program's runtime settings reach the runtime, and an operator's environment overrides them.</summary>
public sealed class RuntimeSettingsTests
{
    [Theory]
    [InlineData(null, "Runtime: server GC, regions of 1 MiB")]
    [InlineData("200000", "Runtime: server GC, regions of 2 MiB")]
    public async Task The_standalone_program_collects_with_small_regions_unless_the_environment_says_otherwise(string? regionSize, string expected)
    {
        string directory = Directory.CreateTempSubdirectory("blokari-runtime-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Port 0 lets the system pick a free port, and the temporary directory keeps the
            // child's data apart.
            foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Blokari.Services.dll"), "--Services:Urls=http://127.0.0.1:0", "--Storage:DataDirectory=" + directory })
                start.ArgumentList.Add(arg);
            // The child inherits the test runner's environment, so both variables are cleared
            // before a case sets its own.
            start.Environment.Remove("DOTNET_GCRegionSize");
            start.Environment.Remove("DOTNET_gcServer");
            if (regionSize is not null)
                start.Environment["DOTNET_GCRegionSize"] = regionSize;
            using Process process = Process.Start(start)!;
            // Drains the error stream, since a full pipe would block the child.
            _ = process.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            try
            {
                using var waited = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                while (await process.StandardOutput.ReadLineAsync(waited.Token) is { } line && !line.Contains("Now listening on", StringComparison.Ordinal))
                    lines.Add(line);
            }
            finally
            {
                // The child must be gone before the outer block deletes its directory.
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
            Assert.Contains(lines, line => line.EndsWith(expected, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
