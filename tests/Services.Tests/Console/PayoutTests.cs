/*
 * Drives the console's payout queue in a real browser and checks each outcome again through the
 * game's own envelope client, so that no page text has to be believed alone. Every test starts
 * from PayoutAsync, which makes a player with one payout in review and 200,000 coins left, and
 * hands back the player's token and the payout's text. The text finds the row in the console; the
 * token lets StatusAsync and BalanceAsync ask what the player would see. Browser and services are
 * shared, so rows are found by payout, not by position.
 */
using Blokari.Protocol;
using Blokari.Services.Tests.Support;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

/// <summary>
/// xUnit runs the classes of one collection one after another, so no other class of it changes the
/// shared browser's session during a test.
/// </summary>
[Collection(ConsoleBrowser.Collection)]
public sealed class PayoutTests(ConsoleBrowser browser)
{
    [SkippableFact]
    public async Task A_payout_made_through_the_envelope_is_settled_once_and_a_second_attempt_says_by_whom()
    {
        ConsoleBrowser.Require();
        (string token, string payout) = await PayoutAsync();
        IPage page = await browser.FreshPageAsync();
        // The name matters: the refusal from the second tab must later say that Bob paid.
        await browser.SignInAsync(page, "Bob");
        await page.GotoAsync(browser.Url("/console/payouts?status=review"));
        // A second tab that still shows the payout waiting, as an operator's other window would.
        IPage stale = await browser.Context.NewPageAsync();
        // Has to load before the approval: opened later, the review filter would leave the row out
        // and there would be no button to press.
        await stale.GotoAsync(browser.Url("/console/payouts?status=review"));

        // The row's button only opens a confirmation page; the payout is settled by the button
        // there.
        await Row(page, payout).GetByRole(AriaRole.Button, new() { Name = "Approve" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Approve 1 payout" })).ToBeVisibleAsync();
        await Expect(page.GetByText("Approve 1 payout totalling 100,000 coins")).ToBeVisibleAsync();
        // The payee and what they receive: 100,000 coins less the 2 % fee at 10,000 coins a dollar.
        ILocator confirmRow = Row(page, payout);
        await Expect(confirmRow).ToContainTextAsync("Test Payee");
        await Expect(confirmRow).ToContainTextAsync("payee@example.org");
        // 100,000 / 10,000 is 10.00 USD; 2 % of that is 0.20, which leaves 9.80.
        await Expect(confirmRow).ToContainTextAsync("9.80 USD");
        Assert.Equal(BaseConfig.STATUS_RED_REACH_ING, await StatusAsync(token)); // nothing settled before the confirmation
        // Playwright matches a button's name as a case-insensitive substring unless Exact is set,
        // so a longer name that contains this one would match too.
        await page.GetByRole(AriaRole.Button, new() { Name = "Approve 1 payout", Exact = true }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync($"Paid: {payout}.");
        // The banner comes from the session, once: not from the address, and not again on reload.
        Assert.EndsWith("/console/payouts?status=review", page.Url);
        await page.ReloadAsync();
        // Waiting for the heading shows that the reloaded page has rendered; the count of zero
        // below would also pass on a page still empty.
        await Expect(page.Locator("main h1")).ToHaveTextAsync("Payouts");
        await Expect(page.GetByRole(AriaRole.Status)).ToHaveCountAsync(0);
        Assert.Equal(BaseConfig.STATUS_RED_REACH_FINISH, await StatusAsync(token));
        await Expect(Row(page, payout)).ToHaveCountAsync(0); // gone from the review queue

        // The reason comes first because a refusal without one is turned down before its
        // confirmation, which would hide the conflict this part is after.
        await stale.GetByLabel("Reason (needed to refuse)").FillAsync("duplicate account");
        await Row(stale, payout).GetByRole(AriaRole.Button, new() { Name = "Refuse" }).ClickAsync();
        // The stale tab still gets its confirmation page; the conflict is reported only once that
        // is submitted.
        await Expect(stale.GetByRole(AriaRole.Heading, new() { Name = "Refuse 1 payout" })).ToBeVisibleAsync();
        await stale.GetByRole(AriaRole.Button, new() { Name = "Refuse 1 payout", Exact = true }).ClickAsync();
        // The expected text stops at the parenthesis because what follows depends on the session.
        await Expect(stale.GetByRole(AriaRole.Alert)).ToContainTextAsync($"{payout} was already paid by Bob (session ");
        Assert.Equal(BaseConfig.STATUS_RED_REACH_FINISH, await StatusAsync(token));
        // 300,000 granted less 100,000 paid out; a wrong refund would show as 300,000.
        Assert.Equal(200_000, await BalanceAsync(token)); // no refund after the payment

        // The plus signs stand for spaces in a query, so the filter is "payout paid". One row for
        // this payout means that the second attempt left no further payment entry.
        await page.GotoAsync(browser.Url("/console/audit?action=payout+paid"));
        await Expect(page.Locator("tbody tr").Filter(new() { HasText = payout })).ToHaveCountAsync(1);
    }

    [SkippableFact]
    public async Task Selected_payouts_are_refused_together_with_the_reason_and_refunded()
    {
        ConsoleBrowser.Require();
        (string firstToken, string first) = await PayoutAsync();
        (string secondToken, string second) = await PayoutAsync();
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        await page.GotoAsync(browser.Url("/console/payouts?status=review&region=US&channel=PayPal"));
        await page.GetByLabel("Select " + first).CheckAsync();
        await page.GetByLabel("Select " + second).CheckAsync();
        // The first try leaves the reason empty on purpose and has to end in an alert, not in a
        // confirmation page.
        await page.GetByRole(AriaRole.Button, new() { Name = "Refuse selected" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Alert)).ToContainTextAsync("A refusal needs a reason");
        // CheckAsync does nothing to a box already ticked, so these two lines work whether or not
        // the page kept the selection after the alert.
        await page.GetByLabel("Select " + first).CheckAsync();
        await page.GetByLabel("Select " + second).CheckAsync();
        await page.GetByLabel("Reason (needed to refuse)").FillAsync("payee name does not match");
        await page.GetByRole(AriaRole.Button, new() { Name = "Refuse selected" }).ClickAsync();
        await Expect(page.GetByText("Refuse 2 payouts totalling 200,000 coins")).ToBeVisibleAsync();
        await Expect(page.GetByText("Reason: “payee name does not match”")).ToBeVisibleAsync();
        await page.GetByRole(AriaRole.Button, new() { Name = "Refuse 2 payouts", Exact = true }).ClickAsync();
        // ToHaveTextAsync compares the whole text, so the order of the two payouts and the absence
        // of a third are checked as well.
        await Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync($"Refused and refunded: {first}, {second}.");
        foreach (string token in new[] { firstToken, secondToken })
        {
            Assert.Equal(BaseConfig.STATUS_RED_REACH_ERROR, await StatusAsync(token));
            // The request took 100,000 from 300,000 and the refusal gives it back, for each player
            // separately.
            Assert.Equal(300_000, await BalanceAsync(token));
        }
        await page.GotoAsync(browser.Url("/console/payouts?status=rejected"));
        await Expect(Row(page, first)).ToContainTextAsync("payee name does not match");
        browser.Services.AssertLedgerReconciles();
    }

    [SkippableFact]
    public async Task Enter_in_any_field_of_the_queue_settles_nothing()
    {
        ConsoleBrowser.Require();
        (string token, string payout) = await PayoutAsync();
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        await page.GotoAsync(browser.Url("/console/payouts"));
        // Every submission is recorded and held back, so each field's Enter is seen on the same page.
        await page.EvaluateAsync("""
            () => {
              window.submits = [];
              document.addEventListener("submit", e => {
                e.preventDefault();
                window.submits.push(e.target.getAttribute("action") + (e.submitter ? " by " + e.submitter.textContent : ""));
              }, true);
            }
            """);
        // The keystrokes of the fault: the payout ticked, a refusal reason typed, Enter.
        await page.GetByLabel("Select " + payout).CheckAsync();
        await page.GetByLabel("Reason (needed to refuse)").FillAsync("looks like a farm");
        // Hidden inputs are left out because they cannot take the focus; the boxes and the select
        // stay in, since Enter may submit a form from them too.
        ILocator fields = page.Locator("main input:not([type=hidden]), main select");
        int count = await fields.CountAsync();
        // Guards the loop: with a selector that found nothing it would pass without pressing a
        // key.
        Assert.True(count >= 6, $"the queue shows {count} fields"); // status, region, channel, reason, select all, the payout's box
        for (int i = 0; i < count; i++)
        {
            ILocator field = fields.Nth(i);
            // A field without a name yields an empty string, so its label is used; the text only
            // serves the failure message.
            string name = await field.EvaluateAsync<string>("e => e.name || e.getAttribute('aria-label')");
            await field.FocusAsync();
            // A real key press lets the browser choose the form's default button itself, which is
            // the behaviour under test.
            await page.Keyboard.PressAsync("Enter");
            // splice(0) returns the recorded submissions and empties the list, so each field
            // answers only for its own Enter.
            string[] submitted = await page.EvaluateAsync<string[]>("() => window.submits.splice(0)");
            // An entry is the form's action, then " by " and the button's text. All is true for an
            // empty list, so a field may submit nothing or filter, but not reach another form or
            // button.
            Assert.True(submitted.All(s => s == "/console/payouts by Filter"), $"Enter in \"{name}\" submitted {string.Join(", ", submitted)}");
        }
        // The loop would also pass if Enter did nothing anywhere, so this asks for exactly one
        // submission from the region field.
        await page.GetByLabel("Region", new() { Exact = true }).FillAsync("US");
        await page.GetByLabel("Region", new() { Exact = true }).PressAsync("Enter");
        Assert.Equal(["/console/payouts by Filter"], await page.EvaluateAsync<string[]>("() => window.submits.splice(0)")); // the filter's Enter still filters
        Assert.Equal(BaseConfig.STATUS_RED_REACH_ING, await StatusAsync(token));
    }

    [SkippableFact]
    public async Task A_forged_form_without_the_session_s_token_changes_nothing()
    {
        ConsoleBrowser.Require();
        (string token, string payout) = await PayoutAsync();
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        await page.GotoAsync(browser.Url("/console/payouts"));
        // A null leaves the csrf field out of the form, the text sends a wrong one. Row, reason
        // and confirmation are filled in, so only the token can be the cause of the refusal. The
        // row names the payout without the first character of its text.
        foreach (string? csrf in new[] { null, "0123456789abcdef" })
        {
            // The signed-in browser sends the session cookie along; only the form's token is missing or wrong.
            IResponse response = await page.RunAndWaitForResponseAsync(() => page.EvaluateAsync("""
                ([id, csrf]) => {
                  const form = document.createElement("form");
                  form.method = "post";
                  form.action = "/console/payouts/settle";
                  const fields = { row: "rejected:" + id, reason: "forged", confirm: "yes" };
                  if (csrf) fields.csrf = csrf;
                  for (const [name, value] of Object.entries(fields)) {
                    const input = document.createElement("input");
                    input.type = "hidden"; input.name = name; input.value = value;
                    form.appendChild(input);
                  }
                  document.body.appendChild(form);
                  form.submit();
                }
                """, new object?[] { payout[1..], csrf }), r => r.Url.EndsWith("/console/payouts/settle", StringComparison.Ordinal));
            Assert.Equal(400, response.Status);
            await Expect(page.GetByText("This form was not sent by this console session, so nothing was changed.")).ToBeVisibleAsync();
            Assert.Equal(BaseConfig.STATUS_RED_REACH_ING, await StatusAsync(token));
            // The post has replaced the page, so the next pass goes back to the queue and builds
            // its form inside the console again.
            await page.GotoAsync(browser.Url("/console/payouts"));
        }
    }

    /// <summary>
    /// The exact match keeps a payout from finding the row of another whose text merely contains
    /// it, as 123 contains 12. Playwright needs the inner locator to come from the same page as the
    /// outer one, hence the page parameter.
    /// </summary>
    private static ILocator Row(IPage page, string payout) => page.Locator("tbody tr").Filter(new() { Has = page.GetByText(payout, new() { Exact = true }) });

    /// <summary>A new player with 300,000 coins asks for a 100,000-coin PayPal payout through the envelope.</summary>
    private async Task<(string Token, string Desc)> PayoutAsync()
    {
        RewardClient client = browser.Services.Client;
        string token = (await client.StartAsync()).token!;
        // The coins must be there before the request, which takes its 100,000 from the balance at
        // once.
        await browser.Services.GrantCoinsAsync(token, 300_000);
        ReplyEnvelope reply = await client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100_000), token);
        // This is the code inside the decoded envelope, not the HTTP status.
        Assert.Equal(200, reply.code);
        // A new player's history holds just this request, so Single both finds the entry and shows
        // that one request made one payout.
        CoinPayHistoryInfo entry = Assert.Single((await client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), token)).ReadData<CoinPayHistoryInfo[]>()!);
        return (token, entry.desc!);
    }

    /// <summary>
    /// Works only for a player with exactly one payout, as PayoutAsync makes them; a second entry
    /// fails the assertion instead of picking one.
    /// </summary>
    private async Task<int> StatusAsync(string token)
        => Assert.Single((await browser.Services.Client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), token)).ReadData<CoinPayHistoryInfo[]>()!).status;

    /// <summary>
    /// Asks the services afresh on each call, so it sees a refund made in the console since.
    /// </summary>
    private async Task<int> BalanceAsync(string token)
        => (await browser.Services.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total;
}
