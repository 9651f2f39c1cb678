/*
 * Walks one support case through the HTTP API and the console in a real browser. The account is
 * bound over HTTP, which yields the recovery code; an operator then opens the player page, gives a
 * reason and unbinds it. Afterwards the test tries the old code over HTTP and looks for the
 * operator and the reason in the audit list.
 */
using System.Net;
using System.Net.Http.Json;
using Blokari.Protocol;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

/// <summary>The player page shows a recovery binding, and an operator unbinds it for a stated reason, audited.</summary>
[Collection(ConsoleBrowser.Collection)]
public sealed class AccountUnbindTests(ConsoleBrowser browser)
{
    [SkippableFact]
    public async Task An_operator_unbinds_a_bound_account_with_a_reason_and_its_code_no_longer_opens_it()
    {
        ConsoleBrowser.Require();
        UserAccountSettings account = await browser.Services.Client.StartAsync();
        using var bind = new HttpRequestMessage(HttpMethod.Post, "v1/account/bind");
        bind.Headers.Add(ProtocolHeaders.Token, account.token);
        using HttpResponseMessage bound = await browser.Services.Client.Http.SendAsync(bind);
        // Kept from the bind's answer for two later checks: the player page must not contain it,
        // and recovery with it must fail.
        string code = (await bound.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("code").GetString()!;

        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page, "Dana");
        await page.GotoAsync(browser.Url($"/console/players/{account.id}"));
        await Expect(page.GetByText("Bound to a recovery code since")).ToBeVisibleAsync();
        Assert.DoesNotContain(code, await page.ContentAsync(), StringComparison.Ordinal);

        await page.GetByLabel("Reason (the support request)").FillAsync("ticket 4711: the player lost the code");
        await page.GetByRole(AriaRole.Button, new() { Name = "Unbind" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync($"Player #{account.id} is unbound");
        await Expect(page.GetByText("Not bound: the account has no recovery code.")).ToBeVisibleAsync();

        using HttpResponseMessage recovered = await browser.Services.Client.Http.PostAsJsonAsync("v1/account/recover", new { code, installation = "other" });
        // The code is the genuine one, and only the unbinding lies between its issue and this
        // refusal.
        Assert.Equal(HttpStatusCode.Forbidden, recovered.StatusCode);
        await page.GotoAsync(browser.Url("/console/audit"));
        await Expect(page.Locator("tbody tr", new() { HasText = "account unbound" })).ToContainTextAsync(["Dana"]);
        // The reason typed into the form must reach the audit row, so that the log tells why as
        // well as who.
        await Expect(page.Locator("tbody tr", new() { HasText = "account unbound" })).ToContainTextAsync(["ticket 4711"]);
    }
}
