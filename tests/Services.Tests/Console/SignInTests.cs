using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

public sealed class SignInTests(ConsoleBrowser browser) : IClassFixture<ConsoleBrowser>
{
    [SkippableFact]
    public async Task A_wrong_password_is_refused_and_the_right_one_opens_a_session_until_sign_out()
    {
        Skip.If(ConsoleBrowser.ChromiumPath is null, ConsoleBrowser.SkipReason);
        IPage page = await browser.FreshPageAsync();
        await page.GotoAsync(browser.Url("/console/payouts"));
        Assert.EndsWith("/console/sign-in?next=%2Fconsole%2Fpayouts", page.Url);

        await page.GetByLabel("Your name").FillAsync("Mallory");
        await page.GetByLabel("Admin password").FillAsync("not-the-password");
        IResponse? refused = await page.RunAndWaitForResponseAsync(
            () => page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync(), r => r.Url.EndsWith("/console/sign-in", StringComparison.Ordinal));
        Assert.Equal(401, refused.Status);
        await Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync("Wrong password.");

        await page.GetByLabel("Your name").FillAsync("Alice");
        await page.GetByLabel("Admin password").FillAsync(Support.ServicesFixture.AdminPasswordText);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        await Expect(page.GetByText("Signed in as Alice")).ToBeVisibleAsync();
        Assert.EndsWith("/console/payouts", page.Url);
        BrowserContextCookiesResult cookie = Assert.Single(await browser.Context.CookiesAsync(), c => c.Name == "blokari_console");
        Assert.True(cookie.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, cookie.SameSite);

        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        await Expect(page.GetByLabel("Admin password")).ToBeVisibleAsync();
        await page.GotoAsync(browser.Url("/console"));
        await Expect(page.GetByLabel("Admin password")).ToBeVisibleAsync();
    }
}
