/*
 * Covers two operational failures: a PostgreSQL database that stops taking connections, and a
 * listening port that is already taken. The first test prepares a payout, shuts the database off
 * through the fixture, calls the admin API and the console, then opens it again and settles the
 * same payout. The second runs the services as a child process and judges its exit code and
 * output. Only the first needs PostgreSQL and is skipped without it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Tests;

/// <summary>The operator doors while the database is away, and a standalone start on a port another program holds.</summary>
public sealed class AdminOutageTests(PostgresServices fixture) : IClassFixture<PostgresServices>
{
    [SkippableFact]
    public async Task During_an_outage_payouts_and_the_console_answer_503_with_one_folded_line_and_settle_again_after()
    {
        fixture.Faults.Expect("A write batch failed on PostgreSQL");
        // This fixture is this class's own: its database goes away for a while.
        Skip.IfNot(fixture.Available, fixture.UnavailableReason);
        string token = (await fixture.Client.StartAsync()).token!;
        // The coins must be there first: the payout request below asks for 100,000 and has to be
        // accepted, so that there is a withdrawal to settle.
        await fixture.GrantCoinsAsync(token, 300_000);
        Assert.Equal(200, (await fixture.Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100_000), token)).code);
        using HttpClient admin = fixture.AdminClient();
        // Read before the outage, because the list itself answers 503 during it.
        long id = (await admin.GetFromJsonAsync<JsonElement>("admin/withdrawals"))[0].GetProperty("id").GetInt64();
        // Start-up and preparation lines go, so the counts below see the outage alone.
        fixture.Logs.Clear();

        await fixture.AllowConnectionsAsync(false);
        try
        {
            // Twenty rounds of two requests make forty failures, enough to show that the log folds
            // them instead of writing a line for each.
            for (int i = 0; i < 20; i++)
            {
                using HttpResponseMessage list = await admin.GetAsync("admin/withdrawals");
                using HttpResponseMessage settle = await admin.PostAsJsonAsync($"admin/withdrawals/{id}/settle", new { status = "paid" });
                foreach (HttpResponseMessage response in new[] { list, settle })
                {
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                    Assert.Equal(TimeSpan.FromSeconds(StorageFailures.RetryAfterSeconds), response.Headers.RetryAfter?.Delta);
                }
            }
            using var page = new HttpRequestMessage(HttpMethod.Get, "console/payouts");
            // The cookie names a session that nobody opened. The answer is 503 all the same, so
            // the outage is reported rather than a failed sign-in.
            page.Headers.Add("Cookie", "blokari_console=" + new string('a', 64));
            using HttpResponseMessage console = await fixture.Client.Http.SendAsync(page);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, console.StatusCode);
            Assert.Contains("The database cannot be reached right now", await console.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion above fails, so the database does not stay closed for
            // whatever uses the fixture next.
            await fixture.AllowConnectionsAsync(true);
        }
        // Forty failures on the stepped clock: one line for the admin API, one for the console, no stack traces.
        string[] lines = [.. fixture.Logs.Texts(nameof(StorageFailures))];
        // The order is fixed by the calls: the admin loop fails first, the console page once after
        // it.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("admin API: storage out of reach: ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("console: storage out of reach: ", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain(fixture.Logs.Lines, l => l.Category.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) && l.Level >= LogLevel.Error);

        using HttpResponseMessage settled = await admin.PostAsJsonAsync($"admin/withdrawals/{id}/settle", new { status = "paid" });
        // The same id can still be settled, so the twenty refused attempts left the withdrawal
        // open.
        Assert.Equal(HttpStatusCode.OK, settled.StatusCode);
        fixture.AssertLedgerReconciles();
    }

    [Fact]
    public async Task A_standalone_start_on_a_port_another_program_holds_says_so_in_one_line()
    {
        // Port 0 lets the system choose a free port. The listener stays open until the test ends,
        // so the child finds that port taken.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;
        string directory = Directory.CreateTempSubdirectory("blokari-port-taken-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Blokari.Services.dll"), $"--Services:Urls=http://127.0.0.1:{port}", "--Storage:DataDirectory=" + directory })
                start.ArgumentList.Add(arg);
            using Process process = Process.Start(start)!;
            // Reading of standard output starts before standard error is awaited. If one pipe were
            // left undrained, the child could block on a full buffer and never exit.
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            string error = await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(1, process.ExitCode);
            // The whole of standard error is compared, so any extra line, such as a stack trace,
            // fails the test.
            Assert.Equal($"Blokari services cannot start: \"Services:Urls\" names http://127.0.0.1:{port}, but another program already listens on port {port}.",
                error.Trim());
            Assert.DoesNotContain("Exception", await output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
