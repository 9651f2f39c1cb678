/*
 * Starts the real services in process over a seeded database, signs in as an operator over HTTP
 * and times console requests, writing each figure as a "bench:" line. SignInAsync supplies the
 * form token that Form puts into each later POST, while the shared HttpClient carries the session
 * cookie. Order matters: the first timed view must precede the repeated ones, and the fold must
 * run before AddEntriesAsync gives the incremental check something new to read. The last check,
 * made directly and not over HTTP, decides the exit code.
 */
using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Blokari.Services;
using Blokari.Services.Admin;
using Blokari.Services.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Blokari.Benchmarks;

/// <summary>
/// The operator console on a large ledger: the overview page and the ledger check through the real services and
/// HTTP, on a database made by <see cref="LedgerSeeder"/> (kept in <c>--dir</c> and reused when it is there).
/// Each figure is printed beside its reference: the overview's first view (which reads the settled days once)
/// beside its later views, and the incremental check beside the full check over every entry.
/// </summary>
public static partial class ConsoleBench
{
    private const int Views = 7;

    public static async Task<int> RunAsync(string? directory, long entries, int accounts)
    {
        // The default folder name carries the entry count, so runs of different sizes keep
        // separate databases. The accounts argument only has an effect when seeding happens.
        directory ??= Path.Combine(Path.GetTempPath(), $"blokari-console-bench-{entries}");
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (!File.Exists(Path.Combine(directory, LedgerSeeder.FileName)))
        {
            var seeding = Stopwatch.StartNew();
            LedgerSeeder.Seed(directory, entries, accounts, days: 60, payouts: 2000, now);
            Print("seed_seconds", seeding.Elapsed.TotalSeconds, "s");
        }
        // A new password each run: its hash goes into the in-memory settings and the plain text is
        // posted by SignInAsync, so the two must come from the same variable.
        string password = Guid.NewGuid().ToString("N");
        IConfiguration settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Admin:PasswordHash"] = AdminPassword.Hash(password, 1000),
            ["Logging:LogLevel:Default"] = "Warning",
        }).Build();
        await using EmbeddedServices services = await EmbeddedServices.StartAsync(directory, settings);
        Shards shards = services.Services.GetRequiredService<Shards>();
        long rows = shards[0].Read(s => s.ScalarLong("SELECT COUNT(*) FROM ledger"));
        Print("ledger_rows", rows, "rows");

        // Redirects are not followed because SignInAsync recognises success by the redirect
        // itself. The long timeout leaves room for a full check of a large ledger, which could
        // outlast HttpClient's default of 100 seconds.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
            { BaseAddress = new Uri(services.BaseUrl), Timeout = TimeSpan.FromMinutes(30) };
        string csrf = await SignInAsync(http, password);

        double first = await TimeAsync(() => http.GetAsync("console"));
        var later = new List<double>();
        for (int i = 0; i < Views; i++)
            later.Add(await TimeAsync(() => http.GetAsync("console")));
        Print("overview_first_view_ms", first, "ms");
        Print("overview_ms", Median(later), "ms");
        // Below 1 when later views are faster: a first view of 400 ms and a median of 20 ms print
        // 0.05.
        Print("overview_ratio_to_first_view", Median(later) / first, "x");

        var full = new List<double>();
        for (int i = 0; i < 3; i++)
            full.Add(await TimeAsync(() => http.PostAsync("console/ledger", Form(csrf, ("full", "yes")))));
        // Folding every settled entry under the mark happens once in a database's life (the start's housekeeping did it
        // here already): measured again from an empty mark, with the writer's time per batch.
        WriteQueue writes = services.Services.GetRequiredService<WriteQueue>();
        // Sums and mark are cleared in one job on the writer, so the fold that follows starts from
        // nothing. Adding the two results only gives the lambda a single value to return.
        await writes.Submit(0, "bench", s => s.Execute("DELETE FROM ledger_sums") + s.Execute("UPDATE ledger_mark SET mark = 0, entries = 0"));
        long folding = Stopwatch.GetTimestamp();
        await LedgerCheck.AdvanceAsync(shards, writes, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        double firstFold = Stopwatch.GetElapsedTime(folding).TotalMilliseconds;
        await AddEntriesAsync(services, 10_000);
        var incremental = new List<double>();
        for (int i = 0; i < Views; i++)
            incremental.Add(await TimeAsync(() => http.PostAsync("console/ledger", Form(csrf))));
        Print("ledger_check_full_ms", Median(full), "ms");
        Print("ledger_check_first_fold_ms", firstFold, "ms");
        // The row count was taken before the extra entries, so it matches what was folded. The
        // cast keeps the fraction for rounding up: 10,500 rows in batches of 1,000 would count as
        // 11.
        Print("ledger_check_fold_batch_ms", firstFold / Math.Ceiling(rows / (double)LedgerCheck.FoldBatch), "ms");
        Print("ledger_check_ms", Median(incremental), "ms");
        Print("ledger_check_ratio_to_full", Median(incremental) / Median(full), "x");
        ReconciliationReport report = LedgerCheck.Run(shards);
        Print("ledger_check_clean", report.IsClean ? 1 : 0, "bool");
        return report.IsClean ? 0 : 1;
    }

    /// <summary>Entries newer than the mark, as the hour since the last fold would bring: credits posted through the writer.</summary>
    private static async Task AddEntriesAsync(EmbeddedServices services, int count)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await services.Services.GetRequiredService<WriteQueue>().Submit(0, "bench", s =>
        {
            for (int i = 0; i < count; i++)
            {
                // Cycles through ids 1 to 1000: i = 999 gives 1000 and i = 1000 gives 1 again.
                // With 10,000 entries each account receives ten, or 100 coins.
                long account = 1 + i % 1000;
                s.Execute("INSERT INTO ledger (account_id, kind, amount, bank_amount, source, ad_sign, request_key, created_ms) VALUES (@p0, 'coins', 10, 0, 10000, NULL, @p1, @p2)",
                    account, "bench:" + i, now);
                // The balance rises by the amount just entered, in the same job, so ledger and
                // accounts stay in step for the check that follows.
                s.Execute("UPDATE accounts SET coins = coins + 10 WHERE id = @p0", account);
            }
            return 0;
        });
    }

    private static async Task<string> SignInAsync(HttpClient http, string password)
    {
        string form = await http.GetStringAsync("console/sign-in");
        using HttpResponseMessage signedIn = await http.PostAsync("console/sign-in",
            Form(Csrf().Match(form).Groups[1].Value, ("operator", "bench"), ("password", password), ("next", "/console")));
        if (signedIn.StatusCode != HttpStatusCode.Redirect)
            throw new InvalidOperationException($"sign-in answered {(int)signedIn.StatusCode}");
        // The token for later POSTs is read from a page fetched after signing in, not reused from
        // the sign-in form.
        return Csrf().Match(await http.GetStringAsync("console/ledger")).Groups[1].Value;
    }

    private static FormUrlEncodedContent Form(string csrf, params (string Key, string Value)[] fields)
        => new([new("csrf", csrf), .. fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))]);

    private static async Task<double> TimeAsync(Func<Task<HttpResponseMessage>> request)
    {
        long started = Stopwatch.GetTimestamp();
        using HttpResponseMessage response = await request();
        // Reading the body belongs to the measured time; the status test comes after the clock is
        // read, and a failed or redirected answer throws instead of counting as a fast sample.
        string body = await response.Content.ReadAsStringAsync();
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{response.RequestMessage?.RequestUri} answered {(int)response.StatusCode}: {body[..Math.Min(300, body.Length)]}");
        return ms;
    }

    /// <summary>
    /// Takes the middle of the sorted values: index 3 of seven, index 1 of three. An even count
    /// yields the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>
    /// The invariant culture keeps a decimal point on any machine; at most three decimals are
    /// written, so 12.34567 prints as 12.346.
    /// </summary>
    private static void Print(string name, double value, string unit)
        => Console.WriteLine($"bench: {name} {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} {unit}");

    [GeneratedRegex("name=\"csrf\" value=\"([0-9a-f]+)\"")]
    private static partial Regex Csrf();
}
