/*
 * Follows an operator's search for one payout in a queue longer than a page, from finding it to
 * refusing it. The test makes 106 payouts for one player through the reward client, then works in
 * a signed-in browser page. The local function Find opens the queue afresh and submits a search,
 * and the assertions after each call read the page it leaves. The last part refuses the largest
 * payout from the player's own page and checks the refund against the ledger.
 */
using System.Globalization;
using Blokari.Protocol;
using Blokari.Services.Tests.Support;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

/// <summary>Finding a payout in a long queue: searched, ordered and paged, and settled from its player's page.</summary>
[Collection(ConsoleBrowser.Collection)]
public sealed class PayoutSearchTests(ConsoleBrowser browser)
{
    [SkippableFact]
    public async Task A_payout_is_found_by_its_id_its_player_or_its_payee_ordered_and_paged_and_settled_from_the_player_page()
    {
        ConsoleBrowser.Require();
        RewardClient client = browser.Services.Client;
        // The random end makes the name unique, so the counts below are not disturbed by payouts
        // other tests left in the shared services.
        string payee = "Payee " + Guid.NewGuid().ToString("N")[..8];
        UserAccountSettings player = await client.StartAsync();
        // Covers all the payouts: 105 x 1,000 + 100,000 = 205,000 coins.
        await browser.Services.GrantCoinsAsync(player.token!, 300_000);
        // 105 payouts of a channel without daily limits (1,000 coins each), then a PayPal one of 100,000 to another payee.
        for (int i = 0; i < 105; i++)
            Assert.Equal(200, (await client.PostAsync(OPERATION.PERFORM_REDPAY, TestlandPayout(1000, payee), player.token)).code);
        PostGlobalRedPayInfo paypal = RewardClient.Payout(100_000);
        paypal.name = "Someone Else";
        Assert.Equal(200, (await client.PostAsync(OPERATION.PERFORM_REDPAY, paypal, player.token)).code);
        CoinPayHistoryInfo[] history = (await client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), player.token)).ReadData<CoinPayHistoryInfo[]>()!;
        // The player's history supplies the payout's id as text. Its amount singles it out, and
        // Single fails if there is not exactly one such payout.
        string largest = history.Single(h => h.pay == 100_000).desc!;
        // Works out the game id from the token: the first 6 bytes of its SHA-256 hash, written as
        // 12 upper-case hex digits. It has to match the form the console searches by.
        string gameId = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(player.token!)), 0, 6);

        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);
        ILocator rows = page.Locator("main tbody tr");
        // The payee has 105 payouts, but a page shows 100 rows at most. The search without a match
        // comes last, because the two checks after the loop read its empty result.
        foreach ((string query, int count) in new[] { (largest, 1), (largest.ToLowerInvariant(), 1), (payee.ToUpperInvariant(), 100), ("someone ELSE", 1), ("no-such-payee", 0) })
        {
            await Find(query);
            await Expect(rows).ToHaveCountAsync(count);
        }
        await Expect(page.GetByText("No payouts match these filters.")).ToBeVisibleAsync();
        await Expect(page.GetByRole(AriaRole.Button, new() { Name = "Approve selected" })).ToHaveCountAsync(0); // nothing to select

        // ToHexString gives upper case, so the lower-case game id also shows that this search
        // ignores case.
        foreach (string player_ in new[] { "#" + player.id.ToString(CultureInfo.InvariantCulture), gameId.ToLowerInvariant() })
        {
            await Find(player_);
            await Expect(page.Locator("caption")).ToContainTextAsync("1–100 of 106 payout(s), oldest first");
            await Expect(page.GetByText("Page 1 of 2")).ToBeVisibleAsync();
        }
        await page.GetByRole(AriaRole.Link, new() { Name = "Next →" }).ClickAsync();
        await Expect(page.GetByText("Page 2 of 2")).ToBeVisibleAsync();
        // 106 payouts less the 100 on the first page leave 6.
        await Expect(rows).ToHaveCountAsync(6);
        // The queue is oldest first and the large payout was requested last, so it closes the last
        // page.
        await Expect(rows.Last).ToContainTextAsync(largest);
        await page.GetByRole(AriaRole.Link, new() { Name = "← Previous" }).ClickAsync();
        await Expect(page.GetByText("Page 1 of 2")).ToBeVisibleAsync();
        await page.GetByLabel("Order").SelectOptionAsync("amount");
        await page.GetByRole(AriaRole.Button, new() { Name = "Filter" }).ClickAsync();
        await Expect(rows.First).ToContainTextAsync(largest);
        // The amount order goes by value and not by the printed number: 9.80 USD for 100,000 coins
        // stands above 10.00 TTD for 1,000.
        await Expect(rows.First).ToContainTextAsync("9.80 USD");
        await Expect(rows.Nth(1)).ToContainTextAsync("10.00 TTD");

        // The player's page settles too, through the same confirmation, and comes back to the player.
        await page.GotoAsync(browser.Url("/console/players/" + player.id.ToString(CultureInfo.InvariantCulture)));
        // A locator is looked up anew at each use, so this one still finds the row after the
        // confirmation page has come and gone.
        ILocator mine = page.Locator("#payouts ~ form tbody tr").Filter(new() { Has = page.GetByText(largest, new() { Exact = true }) });
        // Filled in before Refuse is pressed, because a refusal needs a reason and the button
        // submits the form.
        await page.GetByLabel("Reason (needed to refuse)").FillAsync("payee is not the player");
        await mine.GetByRole(AriaRole.Button, new() { Name = "Refuse" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Refuse 1 payout" })).ToBeVisibleAsync();
        // The first press only led to the confirmation page; this one carries out the refusal.
        // Exact matches the button's full name.
        await page.GetByRole(AriaRole.Button, new() { Name = "Refuse 1 payout", Exact = true }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Player #" + player.id })).ToBeVisibleAsync();
        await Expect(page.GetByRole(AriaRole.Status)).ToHaveTextAsync($"Refused and refunded: {largest}.");
        await Expect(mine).ToContainTextAsync("rejected");
        // The refund must be entered in the ledger as well as added to the balance, or the two
        // would no longer agree.
        browser.Services.AssertLedgerReconciles();

        // Starts from the bare queue address each time, so no order, page or text from an earlier
        // search carries over into the next.
        async Task Find(string query)
        {
            await page.GotoAsync(browser.Url("/console/payouts"));
            await page.GetByLabel("Find (payout, player, game id, payee)").FillAsync(query);
            await page.GetByLabel("Find (payout, player, game id, payee)").PressAsync("Enter");
            await Expect(page.GetByLabel("Find (payout, player, game id, payee)")).ToHaveValueAsync(query);
        }
    }

    private static PostGlobalRedPayInfo TestlandPayout(long amount, string payee)
    {
        // Uses the channel without daily limits, which lets one player request more than a hundred
        // payouts in a row.
        PostGlobalRedPayInfo p = RewardClient.Payout(amount, "TT", "Unlimited");
        p.name = payee;
        return p;
    }
}
