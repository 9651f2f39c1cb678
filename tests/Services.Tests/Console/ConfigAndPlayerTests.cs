/*
 * Drives the console's config editor and player search in a browser and compares the pages with
 * what the services serve or store. The config test sends faulty documents, then saves a good one
 * and rolls it back, reading the public remote config after each step to see which text is live.
 * The player test opens an account with a known ledger, finds it by four kinds of key and pages
 * through its entries. Both sign in on a fresh page of the shared browser.
 */
using System.Text.Json;
using Blokari.Protocol;
using Microsoft.Playwright;
using static Microsoft.Playwright.Assertions;

namespace Blokari.Services.Tests.Console;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other class of this collection
/// meets the edited document before the roll-back.
/// </summary>
[Collection(ConsoleBrowser.Collection)]
public sealed class ConfigAndPlayerTests(ConsoleBrowser browser)
{
    private const string ShareKey = "com_blokari_game_cfg_share";

    [SkippableFact]
    public async Task An_edited_document_is_served_at_once_and_a_roll_back_restores_the_shipped_text()
    {
        ConsoleBrowser.Require();
        // The baseline: this exact text must still be served after each refusal, before each
        // confirmation and after the roll-back.
        string shipped = await ServedAsync(ShareKey);
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page, "Carol");
        await page.GotoAsync(browser.Url("/console/config"));
        await page.GetByRole(AriaRole.Link, new() { Name = ShareKey }).ClickAsync();

        // The locator is resolved anew at each use. It keeps matching through the loop because a
        // refused save leaves the version at 0.
        ILocator text = page.GetByLabel("Document (version 0)");
        foreach ((string edit, string reason) in new[]
        {
            ("{\"IsOpen\": true,", "Not saved: the text ends before the JSON is complete (line 1, column 16)"),
            ("{\n  \"IsOpen\": true\n  \"title\": \"x\"\n}", "Not saved: the text is not valid JSON at line 3, column 3, near “\"title\": \"x\"”"),
            ("{\"title\": \"Blokari – 夏\", \"IsOpen\": tru}", "Not saved: the text is not valid JSON at line 1, column 39, near “, \"IsOpen\": tru}”"), // characters, not bytes
            ("{\"IsOpen\": true, \"bogus\": 1}", "Not saved: the game does not know the keys \"bogus\""),
            ("[1, 2]", "Not saved: the document must be a JSON object"),
            // The types the game reads: a wrong one would be stored, served, and silently replaced by the game's shipped copy.
            ("{\"IsOpen\": true, \"withdrawCnt\": \"many\"}", "Not saved: \"withdrawCnt\" must be a whole number, but it is text (\"many\")"),
            ("{\"IsOpen\": \"yes\"}", "Not saved: \"IsOpen\" must be true or false, but it is text (\"yes\")"),
            ("{\"withdrawCnt\": 1.5}", "Not saved: \"withdrawCnt\" must be a whole number, but it is a number (1.5)"),
        })
        {
            // Columns count characters from 1. In the first case the text ends at its 16th
            // character, the comma. In the third the closing brace is the 39th character; the dash
            // and 夏 take three bytes each in UTF-8, so a byte count would give 43.
            await text.FillAsync(edit);
            await page.GetByRole(AriaRole.Button, new() { Name = "Save as a new version" }).ClickAsync();
            await Expect(page.GetByRole(AriaRole.Alert)).ToContainTextAsync(reason);
            Assert.Equal(shipped, await ServedAsync(ShareKey));
        }

        await text.FillAsync("""{"IsOpen": true, "title": "Blokari <b>&</b> friends", "text": "Play!", "url": "", "withdrawCnt": 2}""");
        await page.GetByLabel("What and why").FillAsync("holiday title");
        // The button bears the same name on the editor and on the review page: this press only
        // opens the review, the next one stores.
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as a new version" }).ClickAsync();
        // The difference against the stored version comes first; nothing is stored yet.
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Review the change to " + ShareKey })).ToBeVisibleAsync();
        // Only changed lines are marked: the old values as removed, the new ones as added. IsOpen
        // stays true and is in neither list.
        await Expect(page.Locator("table.diff tr.removed")).ToContainTextAsync(["\"title\": \"Blokari\"", "\"text\": \"txt_share_info\"", "\"withdrawCnt\": 1"]);
        await Expect(page.Locator("table.diff tr.added")).ToContainTextAsync(["\"title\": \"Blokari <b>&</b> friends\"", "\"text\": \"Play!\"", "\"withdrawCnt\": 2"]);
        Assert.Equal(shipped, await ServedAsync(ShareKey));
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as a new version" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("Saved as version 1");
        using (JsonDocument served = JsonDocument.Parse(await ServedAsync(ShareKey)))
        {
            Assert.Equal("Blokari <b>&</b> friends", served.RootElement.GetProperty("title").GetString());
            Assert.Equal(2, served.RootElement.GetProperty("withdrawCnt").GetInt32());
        }
        // The markup in the text is shown as text, never as markup.
        await Expect(page.Locator("textarea")).ToHaveValueAsync(new System.Text.RegularExpressions.Regex("Blokari <b>&</b> friends"));
        // A title put into the page unescaped would create a b element; none may exist.
        await Expect(page.Locator("b")).ToHaveCountAsync(0);

        // Again two presses of one name: the first shows the question, the second carries it out.
        await page.GetByRole(AriaRole.Button, new() { Name = "Roll back to version 0" }).ClickAsync();
        // A roll-back asks first, showing what it would undo.
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = $"Roll {ShareKey} back to version 0?" })).ToBeVisibleAsync();
        // The difference now runs the other way, so the shipped values are the added lines.
        await Expect(page.Locator("table.diff tr.added")).ToContainTextAsync(["\"title\": \"Blokari\"", "\"text\": \"txt_share_info\"", "\"withdrawCnt\": 1"]);
        Assert.Contains("friends", await ServedAsync(ShareKey), StringComparison.Ordinal);
        await page.GetByRole(AriaRole.Button, new() { Name = "Roll back to version 0" }).ClickAsync();
        // A roll-back does not remove version 1; it stores the text of version 0 as a new version
        // 2.
        await Expect(page.GetByRole(AriaRole.Status)).ToContainTextAsync("Saved as version 2");
        Assert.Equal(shipped, await ServedAsync(ShareKey));

        await page.GotoAsync(browser.Url("/console/audit"));
        await Expect(page.Locator("tbody tr").Filter(new() { HasText = "config changed" })).ToContainTextAsync("holiday title");
        // The audit row names the changed field with both values, not just the reason.
        await Expect(page.Locator("tbody tr").Filter(new() { HasText = "config changed" })).ToContainTextAsync("withdrawCnt: 1 → 2");
        await Expect(page.Locator("tbody tr").Filter(new() { HasText = "config rolled back" })).ToContainTextAsync("Carol (session");
    }

    [SkippableFact]
    public async Task A_player_is_found_by_invite_code_device_or_id_and_the_ledger_pages_back()
    {
        ConsoleBrowser.Require();
        string device = "console-device-" + Guid.NewGuid().ToString("N")[..8];
        UserAccountSettings account = await browser.Services.Client.StartAsync(device);
        // Thirty grants of 1 to 30 coins make 30 ledger entries and a balance of 30 × 31 / 2 =
        // 465, the figure expected on the page.
        for (int i = 1; i <= 30; i++)
            await browser.Services.GrantCoinsAsync(account.token!, i);
        IPage page = await browser.FreshPageAsync();
        await browser.SignInAsync(page);

        // The game id as the game's settings screen shows it.
        string gameId = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(account.token!)), 0, 6);
        // The invite code is sent in lower case, so the search must ignore case. The game id is
        // the first 6 bytes of the token's SHA-256 as 12 hex digits. Each key has to find exactly
        // this one account.
        foreach (string query in new[] { account.gId!.ToLowerInvariant(), device, account.id.ToString(System.Globalization.CultureInfo.InvariantCulture), gameId })
        {
            await page.GotoAsync(browser.Url("/console/players"));
            await page.GetByLabel("Player id, game id, invite code or device").FillAsync(query);
            await page.GetByRole(AriaRole.Button, new() { Name = "Find" }).ClickAsync();
            await Expect(page.Locator("tbody tr")).ToHaveCountAsync(1);
        }
        await page.GetByRole(AriaRole.Link, new() { Name = "#" + account.id }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Player #" + account.id })).ToBeVisibleAsync();
        await Expect(page.GetByText(gameId + " (the id the game shows the player)")).ToBeVisibleAsync();
        await Expect(page.GetByText("465 (✓ equals the ledger's 465)")).ToBeVisibleAsync();
        // The page shows the short game id derived from the token, but neither the token nor its
        // stored hash may appear in the markup.
        Assert.DoesNotContain(account.token!, await page.ContentAsync(), StringComparison.Ordinal);
        Assert.DoesNotContain(Storage.AccountStore.HashToken(account.token!), await page.ContentAsync(), StringComparison.Ordinal);

        // Selects the rows of the scroll box directly after the ledger heading, apart from the
        // page's other tables.
        ILocator ledger = page.Locator("#ledger + .scroll tbody tr");
        // Newest first, 25 to a page: +30 down to +6 here, and the remaining five, +5 to +1, on
        // the next.
        await Expect(ledger).ToHaveCountAsync(25);
        await Expect(ledger.First).ToContainTextAsync("+30");
        await page.GetByRole(AriaRole.Link, new() { Name = "Older entries →" }).ClickAsync();
        await Expect(ledger).ToHaveCountAsync(5);
        await Expect(ledger.Last).ToContainTextAsync("+1");
        // The last page offers no link to older entries.
        await Expect(page.GetByRole(AriaRole.Link, new() { Name = "Older entries →" })).ToHaveCountAsync(0);
        await page.GetByRole(AriaRole.Link, new() { Name = "← Newest entries" }).ClickAsync();
        await Expect(ledger.First).ToContainTextAsync("+30");
    }

    /// <summary>
    /// Each served value is a string that holds a whole JSON document. It is returned undecoded, so
    /// comparisons are exact to the character, spacing included.
    /// </summary>
    private async Task<string> ServedAsync(string key)
    {
        using JsonDocument doc = JsonDocument.Parse(await browser.Services.Client.Http.GetStringAsync("v1/remote-config"));
        return doc.RootElement.GetProperty("values").GetProperty(key).GetString()!;
    }
}
