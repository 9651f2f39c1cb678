/*
 * Follows a console session in a real browser from the sign-in form to its end, by sign-out or by
 * idle time. No test waits in real time: they advance the clock of the shared services and then
 * load a page, since a session's end shows only on the next request. The sign-in form appearing in
 * place of the page asked for is the sign of an ended session. What a page cannot show is read
 * from the cookie, the response headers or the session's row.
 */
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

/// <summary>
/// The clock moved here belongs to all tests of the collection; they run one after another, so none
/// has its session aged by another.
/// </summary>
[Collection(ConsoleBrowser.Collection)]
public sealed class SignInTests(ConsoleBrowser browser)
{
    [SkippableFact]
    public async Task A_wrong_password_is_refused_and_the_right_one_opens_a_session_until_sign_out()
    {
        ConsoleBrowser.Require();
        IPage page = await browser.FreshPageAsync();
        // GotoAsync follows the redirect and returns the last response, so the headers checked
        // below are those of the sign-in page.
        IResponse signIn = (await page.GotoAsync(browser.Url("/console/payouts")))!;
        Assert.EndsWith("/console/sign-in?next=%2Fconsole%2Fpayouts", page.Url);
        // Nothing from elsewhere, no inline script: an injected tag could neither run nor load anything.
        Assert.StartsWith("default-src 'none'; style-src 'self'; script-src 'self'", signIn.Headers["content-security-policy"]);

        await page.GetByLabel("Your name").FillAsync("Mallory");
        await page.GetByLabel("Admin password").FillAsync("not-the-password");
        // The wait is set up before the click, so a fast answer cannot slip past; the page text
        // alone would not give the status.
        IResponse refused = await page.RunAndWaitForResponseAsync(
            () => page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync(), r => r.Url.EndsWith("/console/sign-in", StringComparison.Ordinal));
        Assert.Equal(401, refused.Status);
        await Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Wrong password.");
        // The address now waits before its next attempt, even with the right password.
        await page.GetByLabel("Your name").FillAsync("Alice");
        await page.GetByLabel("Admin password").FillAsync(Support.ServicesFixture.AdminPasswordText);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Too many wrong passwords from this address: try again in 1 s.");
        // Two seconds pass the announced wait of one; without this the right password would be
        // turned down again.
        browser.Services.Clock.Advance(TimeSpan.FromSeconds(2));

        await page.GetByLabel("Your name").FillAsync("Alice");
        await page.GetByLabel("Admin password").FillAsync(Support.ServicesFixture.AdminPasswordText);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        await Expect(page.GetByText("Signed in as Alice")).ToBeVisibleAsync();
        // The sign-in leads back to the page first asked for, carried along in next.
        Assert.EndsWith("/console/payouts", page.Url);
        BrowserContextCookiesResult cookie = Assert.Single(await browser.Context.CookiesAsync(), c => c.Name == "blokari_console");
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);

        await page.GotoAsync(browser.Url("/console/audit"));
        ILocator rows = page.Locator("tbody tr");
        // Each Filter narrows the one before, so a single row has to hold both the refusal and the
        // name.
        await Expect(rows.Filter(new() { HasText = "sign-in refused" }).Filter(new() { HasText = "Mallory" })).ToHaveCountAsync(1);
        // Not a count of one, since Alice may have signed in more than once on the shared
        // services.
        await Expect(rows.Filter(new() { HasText = "Alice (session" }).Filter(new() { HasText = "sign-in" })).Not.ToHaveCountAsync(0);
        Assert.DoesNotContain("not-the-password", await page.ContentAsync(), StringComparison.Ordinal);

        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        // Waits until the sign-out has gone through; the visit after it then shows that the
        // session is gone, not just the page.
        await Expect(page.GetByLabel("Admin password")).ToBeVisibleAsync();
        await page.GotoAsync(browser.Url("/console"));
        await Expect(page.GetByLabel("Admin password")).ToBeVisibleAsync();
    }

    [SkippableFact]
    public async Task A_session_ends_after_its_idle_time()
    {
        ConsoleBrowser.Require();
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        // One minute short of the 30-minute limit; the visit that follows starts the idle time
        // anew.
        browser.Services.Clock.Advance(TimeSpan.FromMinutes(29));
        await page.GotoAsync(browser.Url("/console/players"));
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Players" })).ToBeVisibleAsync();
        // 31 minutes since that last visit is over the limit.
        browser.Services.Clock.Advance(TimeSpan.FromMinutes(31));
        await page.GotoAsync(browser.Url("/console/players"));
        await Expect(page.GetByLabel("Admin password")).ToBeVisibleAsync();
    }

    [SkippableFact]
    public async Task The_idle_time_counts_from_the_last_request_and_the_last_seen_time_is_written_seldom()
    {
        ConsoleBrowser.Require();
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page, "Erin");
        // The row is keyed by a hash of the cookie's value, so the raw value is kept to look it
        // up.
        string session = Assert.Single(await browser.Context.CookiesAsync(), c => c.Name == "blokari_console").Value;
        long SeenMs() => browser.Services.Shards[0].Read(s => s.ScalarLong(
            "SELECT seen_ms FROM console_sessions WHERE id_hash = @p0", Blokari.Services.Texts.Sha256Hex(session)));
        long signedIn = SeenMs();

        // Within a tenth of the 30-minute idle time of the last write: nothing is written.
        browser.Services.Clock.Advance(TimeSpan.FromMinutes(2.9));
        await page.GotoAsync(browser.Url("/console/players"));
        // The stored time stays although the request counted: 2.9 minutes is below the 3 that a
        // write needs.
        Assert.Equal(signedIn, SeenMs());
        // 29 minutes after that request (nearly 32 after the stored time) the session is alive and the time written.
        browser.Services.Clock.Advance(TimeSpan.FromMinutes(29));
        await page.GotoAsync(browser.Url("/console/players"));
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Players" })).ToBeVisibleAsync();
        // The test clock stands still between advances, so the stored time can be compared to the
        // millisecond.
        Assert.Equal(browser.Services.Clock.GetUtcNow().ToUnixTimeMilliseconds(), SeenMs());
        // The last request was stored, so 30.5 minutes ends the session.
        browser.Services.Clock.Advance(TimeSpan.FromMinutes(30.5));
        await page.GotoAsync(browser.Url("/console/players"));
        await Expect(page.GetByLabel("Admin password")).ToBeVisibleAsync();
    }
}
