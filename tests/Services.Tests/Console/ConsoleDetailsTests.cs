/*
 * Checks small behaviours of the operator console, partly in a real browser driven by Playwright
 * and partly with plain HTTP requests. The browser tests call ConsoleBrowser.Require first, take a
 * page from FreshPageAsync, and sign in before they open a console page that belongs to an
 * operator. Tests that need a player create an account through the reward client and then look it
 * up by id in the console. The services behind the shared ConsoleBrowser outlive a single test, so
 * assertions aim at the test's own player or at text that does not depend on other data.
 * RingContrastAsync measures, inside the page, how visible the focused element's outline is.
 */
using System.Globalization;
using System.Net;
using Blokari.Protocol;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

/// <summary>The small things an operator notices: not-found pages, HEAD, the focus ring, sign-in's first field, names and times.</summary>
[Collection(ConsoleBrowser.Collection)]
public sealed class ConsoleDetailsTests(ConsoleBrowser browser)
{
    [SkippableFact]
    public async Task An_unknown_player_and_an_unknown_path_answer_404_with_the_console_s_own_page()
    {
        ConsoleBrowser.Require();
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        // The heading tells the cases apart: a numeric id without an account gets the player
        // heading, while "abc" is no id at all and gets the same heading as a path that matches
        // nothing.
        foreach ((string path, string heading) in new[] { ("/console/players/987654321", "Player not found"), ("/console/no/such/page", "Page not found"), ("/console/players/abc", "Page not found") })
        {
            // Playwright does not throw on a 404. It returns the response, so the status can be
            // asserted before the page is read.
            IResponse response = (await page.GotoAsync(browser.Url(path)))!;
            Assert.Equal(404, response.Status);
            await Expect(page.Locator("main h1")).ToHaveTextAsync(heading);
            // The section menu proves that the error is drawn inside the console's own layout and
            // leaves the operator a way on.
            await Expect(page.GetByRole(AriaRole.Navigation, new() { Name = "Sections" })).ToBeVisibleAsync();
        }
    }

    [Theory]
    [InlineData("v1/remote-config")]
    [InlineData("console/sign-in")]
    [InlineData("console/assets/console.css")]
    public async Task HEAD_answers_where_GET_does_without_a_body(string path)
    {
        // The path is relative, so it resolves against the base address of the services' HTTP
        // client. No browser takes part, which is why this test runs without Require.
        using var head = new HttpRequestMessage(HttpMethod.Head, path);
        using HttpResponseMessage answer = await browser.Services.Client.Http.SendAsync(head);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Empty(await answer.Content.ReadAsByteArrayAsync());
        // The connection is still good for the next request.
        using HttpResponseMessage get = await browser.Services.Client.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        // The same path has content under GET, so the empty answer above comes from the HEAD
        // method and not from an empty resource.
        Assert.NotEmpty(await get.Content.ReadAsByteArrayAsync());
    }

    [SkippableFact]
    public async Task A_HEAD_request_leaves_the_banner_for_the_page_that_shows_it()
    {
        ConsoleBrowser.Require();
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        await page.GotoAsync(browser.Url("/console/payouts"));
        // The settle post below has to carry a token issued to this session. Several forms on the
        // page may hold one, so the first is taken.
        string csrf = await page.Locator("input[name=csrf]").First.InputValueAsync();
        // A settle form without a choice: its outcome, a banner, waits in the session for the next page.
        IAPIResponse posted = await page.APIRequest.PostAsync(browser.Url("/console/payouts/settle"),
            new() { Form = page.APIRequest.CreateFormData().Set("csrf", csrf).Set("back", "/console/payouts"), MaxRedirects = 0 });
        // MaxRedirects = 0 keeps the 302 itself as the answer. Following it would load the payouts
        // page and show the banner before the HEAD request had been tried.
        Assert.Equal(302, posted.Status);
        // page.APIRequest shares its cookies with the browser page, so this HEAD runs in the
        // session that holds the banner. If it used the banner up, the alert expected below would
        // be missing.
        Assert.Equal(200, (await page.APIRequest.HeadAsync(browser.Url("/console/payouts"))).Status);
        await page.GotoAsync(browser.Url("/console/payouts"));
        await Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Choose to approve or to refuse.");
    }

    [SkippableFact]
    public async Task Sign_in_starts_in_its_first_field_and_the_focus_ring_stands_out_3_to_1_wherever_it_sits()
    {
        ConsoleBrowser.Require();
        IPage page = await browser.FreshPageAsync();
        await page.GotoAsync(browser.Url("/console/sign-in"));
        // Nothing has been clicked or tabbed yet, so the page itself must have set the focus. The
        // typing below relies on that, since keystrokes go to whichever element is focused.
        Assert.Equal("operator", await page.EvaluateAsync<string>("() => document.activeElement.name"));
        // The helper compares the outline with the first ancestor background that is not fully
        // transparent, or with white if there is none. Its ratio is (lighter + 0.05) / (darker +
        // 0.05): black on white gives 1.05 / 0.05 = 21, equal colours give 1. A missing outline or
        // one thinner than 2 px gives 0, so it fails this same check.
        Assert.True(await RingContrastAsync(page) >= 3, "the focus ring on the sign-in page");
        await page.Keyboard.TypeAsync("Frank");
        await page.Keyboard.PressAsync("Tab");
        await page.Keyboard.TypeAsync(Support.ServicesFixture.AdminPasswordText);
        // The form is submitted from the keyboard as well, so the whole sign-in is proved to work
        // without a mouse.
        await page.Keyboard.PressAsync("Enter");
        await Expect(page.GetByText("Signed in as Frank")).ToBeVisibleAsync();
        // The first stop of the keyboard is the dark bar's sign-out button, then the menu on white.
        await page.Keyboard.PressAsync("Tab");
        Assert.Equal("Sign out", await page.EvaluateAsync<string>("() => document.activeElement.textContent"));
        Assert.True(await RingContrastAsync(page) >= 3, "the focus ring on the dark bar");
        await page.Keyboard.PressAsync("Tab");
        Assert.True(await RingContrastAsync(page) >= 3, "the focus ring on the menu");
    }

    [SkippableFact]
    public async Task Reward_sources_carry_a_latin_name_and_event_times_are_written_in_UTC()
    {
        ConsoleBrowser.Require();
        UserAccountSettings account = await browser.Services.Client.StartAsync();
        // The credit must exist before the player's page is opened, because its ledger row is what
        // the page is checked for.
        Assert.Equal(200, (await browser.Services.Client.PostAsync(OPERATION.PERFORM_COIN,
            await browser.Services.Client.PaidRewardAsync(COIN_FROM.过关红包, account.token!), account.token)).code);
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        await page.GotoAsync(browser.Url("/console/players/" + account.id.ToString(CultureInfo.InvariantCulture)));
        await Expect(page.Locator("#ledger + .scroll tbody tr").First).ToContainTextAsync("Level red packet (过关红包, 10000)");

        await page.GotoAsync(browser.Url("/console/events"));
        string to = await page.GetByLabel("To (UTC)").InputValueAsync();
        // The expected end of the range comes from the services' clock, not the machine's: one
        // minute ahead, cut to whole minutes. A clock at 09:30 gives 09:31 UTC.
        Assert.Equal(browser.Services.Clock.GetUtcNow().AddMinutes(1).ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture), to);
        await page.GetByLabel("From (UTC)").FillAsync("2020-01-01 00:00");
        await page.GetByRole(AriaRole.Button, new() { Name = "Filter" }).ClickAsync();
        // The time was typed without a zone and comes back with "UTC" after the round trip, so the
        // filter accepts the short form and writes the full one.
        await Expect(page.GetByLabel("From (UTC)")).ToHaveValueAsync("2020-01-01 00:00 UTC");
    }

    [SkippableFact]
    public async Task The_overview_defines_its_player_figures_and_a_player_s_page_lists_once_only_credits()
    {
        ConsoleBrowser.Require();
        UserAccountSettings account = await browser.Services.Client.StartAsync();
        Assert.Equal(200, (await browser.Services.Client.PostAsync(OPERATION.PERFORM_COIN,
            await browser.Services.Client.PaidRewardAsync(COIN_FROM.新手红包, account.token!), account.token)).code);
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        await Expect(page.Locator(".card").Filter(new() { HasText = "New players today" })).ToContainTextAsync("accounts opened since 00:00 UTC, closed ones included");
        // HasText matches part of a text and ignores case, so "Players" also fits the "New players
        // today" card. First therefore relies on the plain Players card standing before the others
        // that mention players.
        await Expect(page.Locator(".card").Filter(new() { HasText = "Players" }).First).ToContainTextAsync("open accounts; closed ones are left out");
        await page.GotoAsync(browser.Url("/console/players/" + account.id.ToString(CultureInfo.InvariantCulture)));
        ILocator once = page.Locator("h2:text-is(\"Once in the account's life\") + .scroll tbody tr");
        // Passing a list demands exactly one row with exactly this text. The cells' texts run
        // together without a gap, hence the 18,000 coins directly after the bracket.
        await Expect(once).ToHaveTextAsync(["Welcome red packet (新手红包, 10006)18,000"]);
    }

    /// <summary>The contrast of the focused element's outline against the nearest background under it.</summary>
    private static Task<double> RingContrastAsync(IPage page) => page.EvaluateAsync<double>("""
        () => {
          const rgb = c => c.match(/\d+(\.\d+)?/g).map(Number);
          const lum = ([r, g, b]) => [r, g, b].map(v => { v /= 255; return v <= 0.03928 ? v / 12.92 : ((v + 0.055) / 1.055) ** 2.4; })
            .reduce((s, v, i) => s + v * [0.2126, 0.7152, 0.0722][i], 0);
          const focused = document.activeElement;
          const style = getComputedStyle(focused);
          if (style.outlineStyle === "none" || parseFloat(style.outlineWidth) < 2) return 0;
          let under = focused.parentElement, bg = "rgba(0, 0, 0, 0)";
          while (under && (bg = getComputedStyle(under).backgroundColor).startsWith("rgba(0, 0, 0, 0)")) under = under.parentElement;
          if (!under) bg = "rgb(255, 255, 255)";
          const [a, b] = [lum(rgb(style.outlineColor)), lum(rgb(bg))].sort((x, y) => y - x);
          return (a + 0.05) / (b + 0.05);
        }
        """);
}
