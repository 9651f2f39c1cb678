/*
 * Visits the console's main pages at two screen sizes, checks that none scrolls sideways and saves
 * a screenshot of each. SeedAsync first fills the services through their public requests and
 * returns a player's id, which the page addresses need. Listeners on the page gather failed
 * requests and console errors during the whole tour, and the list is asserted empty once the tour
 * ends. The test closes at laptop size with the overview's charts and a run of the ledger check.
 */
using System.Net.Http.Json;
using Blokari.Protocol;
using Blokari.Services.Signals;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.Hosting;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

/// <summary>
/// Every main page at a laptop's and a phone's width: nothing wider than the screen (wide tables scroll inside
/// their own box). Screenshots go to the test's output directory, or to BLOKARI_CONSOLE_SCREENSHOTS (docs/console
/// for the README).
/// </summary>
[Collection(ConsoleBrowser.Collection)]
public sealed class LayoutTests(ConsoleBrowser browser)
{
    /// <summary>
    /// Names the environment variable that redirects the screenshots. An empty value counts as
    /// unset and falls back to the folder beside the test binaries.
    /// </summary>
    public const string ScreenshotVariable = "BLOKARI_CONSOLE_SCREENSHOTS";

    [SkippableFact]
    public async Task The_main_pages_fit_a_laptop_and_a_phone()
    {
        ConsoleBrowser.Require();
        long player = await SeedAsync();
        IPage page = await browser.FreshPageAsync();
        // Every request a page makes (its icon included) is answered, and the browser reports no error.
        var faults = new List<string>();
        // Attached before sign-in so that its requests are watched too. Faults are collected and
        // not asserted here, so one failing run lists them together.
        page.Response += (_, r) =>
        {
            if (r.Status >= 400)
                faults.Add($"{r.Status} {r.Url}");
        };
        page.Console += (_, m) =>
        {
            if (m.Type == "error")
                faults.Add("console: " + m.Text);
        };
        await browser.SignInAsync(page, "Dana");
        string directory = Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } d ? d : Path.Combine(AppContext.BaseDirectory, "console-screenshots");
        Directory.CreateDirectory(directory);
        (string Name, string Path)[] pages =
        [
            ("overview", "/console"),
            ("overview-month", "/console?days=30"),
            ("players", "/console/players?q=" + player),
            ("player", "/console/players/" + player),
            ("payouts", "/console/payouts"),
            ("config", "/console/config/com_blokari_game_cfg_share"),
            ("events", "/console/events"),
            ("audit", "/console/audit"),
        ];
        foreach ((int width, int height, string form) in new[] { (1280, 900, "laptop"), (390, 844, "phone") })
        {
            await page.SetViewportSizeAsync(width, height);
            foreach ((string name, string path) in pages)
            {
                await page.GotoAsync(browser.Url(path));
                await Expect(page.Locator("main h1")).ToBeVisibleAsync();
                // A positive difference means the document itself scrolls sideways: 420 px of
                // content on a 390 px screen gives 30 and fails. A table that scrolls inside its
                // own box does not widen the document.
                int overflow = await page.EvaluateAsync<int>("() => document.documentElement.scrollWidth - window.innerWidth");
                Assert.True(overflow <= 0, $"{path} is {overflow} px wider than a {width} px {form} screen");
                // The laptop picture holds the full length of the page, the phone one just the 844
                // px viewport. File names combine page and form, as in "payouts-phone.png", so the
                // two sizes do not overwrite each other.
                await page.ScreenshotAsync(new() { Path = Path.Combine(directory, $"{name}-{form}.png"), FullPage = form == "laptop" });
            }
            // The queue's actions stay on screen however wide its table is.
            await page.GotoAsync(browser.Url("/console/payouts"));
            // Exact keeps out longer names such as "Approve selected". A button has to exist at
            // all, which the payouts made by SeedAsync see to.
            LocatorBoundingBoxResult approve = (await page.GetByRole(AriaRole.Button, new() { Name = "Approve", Exact = true }).First.BoundingBoxAsync())!;
            // Both edges count: a 70 px button starting at 330 ends at 400 and fails on the 390 px
            // screen.
            Assert.True(approve.X >= 0 && approve.X + approve.Width <= width, $"the first Approve button lies at {approve.X}–{approve.X + approve.Width} px on a {width} px screen");
        }
        Assert.Empty(faults);
        // The loop ends at phone size, so the laptop viewport is set again for the last checks and
        // the ledger picture.
        await page.SetViewportSizeAsync(1280, 900);
        await page.GotoAsync(browser.Url("/console"));
        await Expect(page.Locator("svg.chart")).ToHaveCountAsync(5);
        await page.GotoAsync(browser.Url("/console/ledger"));
        await page.GetByRole(AriaRole.Button, new() { Name = "Run the ledger check" }).ClickAsync();
        // The check covers everything the shared services hold, not just this test's players, so
        // the message also depends on what earlier tests left in the ledger.
        await Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync("The ledger reconciles: every balance equals the sum of its entries, and none is negative.");
        await page.ScreenshotAsync(new() { Path = Path.Combine(directory, "ledger-laptop.png") });
    }

    /// <summary>A few players, credits, payouts, events and refusals, so the pages have something to show.</summary>
    private async Task<long> SeedAsync()
    {
        RewardClient client = browser.Services.Client;
        long last = 0;
        for (int i = 0; i < 3; i++)
        {
            UserAccountSettings account = await client.StartAsync();
            last = account.id;
            // The grant has to cover the payout of 100,000 coins below.
            await browser.Services.GrantCoinsAsync(account.token!, 250_000);
            for (int n = 0; n < 4; n++)
                Assert.Equal(200, (await client.PostAsync(OPERATION.PERFORM_COIN, await client.PaidRewardAsync(COIN_FROM.过关红包, account.token!), account.token)).code);
            // A receipt presented again: a refused ad receipt for the abuse signals.
            PostRewardInfo again = await client.PaidRewardAsync(COIN_FROM.过关红包, account.token!);
            // One receipt object is posted twice, so the second post repeats the first. The
            // replies are not asserted, because a refusal is what this step is after.
            for (int n = 0; n < 2; n++)
                await client.PostAsync(OPERATION.PERFORM_COIN, again, account.token);
            Assert.Equal(200, (await client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100_000), account.token)).code);
            // Five events per player, ten minutes (600,000 ms) apart and running back from now: n
            // = 0, 2, 4 become level_end and n = 1, 3 ad_show.
            var events = Enumerable.Range(0, 5).Select(n => new
            {
                @event = n % 2 == 0 ? "level_end" : "ad_show",
                distinctId = "device-" + i,
                time = browser.Services.Clock.GetUtcNow().ToUnixTimeMilliseconds() - n * 600_000L,
                properties = new { level = n + 1 },
            });
            using var post = new HttpRequestMessage(HttpMethod.Post, "v1/events") { Content = JsonContent.Create(events) };
            post.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", ServicesFixture.IngestKey);
            using HttpResponseMessage posted = await client.Http.SendAsync(post);
            posted.EnsureSuccessStatusCode();
        }
        // Flushes the signals by hand, so they need not wait for the hosted service's own timing
        // before the pages are read. Single throws if the flusher is not registered exactly once.
        await browser.Services.Service<IEnumerable<IHostedService>>().OfType<SignalFlusher>().Single().FlushAsync();
        return last;
    }
}
