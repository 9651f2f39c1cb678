/*
 * Starts the services and, when an executable is found, one headless Chromium on a temporary
 * profile, and lends both to the tests of the xUnit collection declared at the end. xUnit awaits
 * InitializeAsync before the collection's first test and DisposeAsync after its last, so cookies,
 * pages, stored data and the services' clock carry over from test to test. A test calls Require
 * first, then FreshPageAsync to shed the previous session, then SignInAsync if it needs one.
 */
using Blokari.Services.Tests.Support;
using Microsoft.Playwright;

namespace Blokari.Services.Tests.Console;

/// <summary>
/// Real services and the machine's own Chromium, driven by Playwright. The browser is the one found on PATH
/// (or named by BLOKARI_CHROMIUM); nothing is downloaded. Without one, the console's browser tests are skipped.
/// </summary>
public sealed class ConsoleBrowser : IAsyncLifetime
{
    /// <summary>The browser tests share one browser and one set of services, one test at a time.</summary>
    public const string Collection = "console browser";

    public const string ChromiumVariable = "BLOKARI_CHROMIUM";
    private static readonly string[] Flags =
    [
        "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync",
    ];

    private IPlaywright? _playwright;
    private string? _profile;

    public SqliteServices Services { get; } = new();
    /// <summary>
    /// Still null at run time when no Chromium was found, whatever its type says, so a test must
    /// call Require before it touches this or FreshPageAsync.
    /// </summary>
    public IBrowserContext Context { get; private set; } = null!;

    /// <summary>
    /// Looked up once per process: setting the variable after this type is first used has no
    /// effect.
    /// </summary>
    public static string? ChromiumPath { get; } = FindChromium();

    /// <summary>Skips the calling test when the machine has no Chromium.</summary>
    public static void Require() => Skip.If(ChromiumPath is null, SkipReason);

    public static string SkipReason => $"no Chromium found: install Debian's chromium (see README) or set {ChromiumVariable} to its executable";

    public async Task InitializeAsync()
    {
        await Services.InitializeAsync();
        if (ChromiumPath is null)
            return;
        _playwright = await Playwright.CreateAsync();
        _profile = Directory.CreateTempSubdirectory("blokari-console-chromium-").FullName;
        Context = await _playwright.Chromium.LaunchPersistentContextAsync(_profile, new BrowserTypeLaunchPersistentContextOptions
        {
            ExecutablePath = ChromiumPath,
            Headless = true,
            Args = Flags,
            ViewportSize = new ViewportSize { Width = 1280, Height = 800 },
        });
    }

    /// <summary>A new page with no cookies (signed out).</summary>
    public async Task<IPage> FreshPageAsync()
    {
        // Cookies belong to the context, not to a page, so clearing them signs out every page at
        // once.
        await Context.ClearCookiesAsync();
        // The array is a copy, because closing a page changes the context's own list during the
        // loop.
        foreach (IPage open in Context.Pages.ToArray())
            await open.CloseAsync();
        return await Context.NewPageAsync();
    }

    /// <summary>
    /// The path must start with a slash; the base address's own trailing slash is cut so that the
    /// two do not double.
    /// </summary>
    public string Url(string path) => Services.BaseUrl.TrimEnd('/') + path;

    public async Task SignInAsync(IPage page, string name = "Test Operator")
    {
        await page.GotoAsync(Url("/console/sign-in"));
        await page.GetByLabel("Your name").FillAsync(name);
        await page.GetByLabel("Admin password").FillAsync(ServicesFixture.AdminPasswordText);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
        // Waits for the signed-in page, so that a caller's next navigation cannot overtake the
        // form's post.
        await Assertions.Expect(page.GetByText("Signed in as " + name)).ToBeVisibleAsync();
    }

    public async Task DisposeAsync()
    {
        // The browser closes before its profile directory is deleted, as it keeps files open
        // there; the null checks cover a run without Chromium.
        if (Context is not null)
            await Context.CloseAsync();
        _playwright?.Dispose();
        if (_profile is not null)
            Directory.Delete(_profile, recursive: true);
        await Services.DisposeAsync();
    }

    private static string? FindChromium()
    {
        string? named = Environment.GetEnvironmentVariable(ChromiumVariable);
        // A named path with no file gives null instead of falling back to PATH, so a mistyped
        // setting skips the tests and does not pick another browser.
        if (!string.IsNullOrWhiteSpace(named))
            return File.Exists(named) ? named : null;
        foreach (string directory in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string name in new[] { "chromium", "chromium-browser" })
            {
                string candidate = Path.Combine(directory, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}

[CollectionDefinition(ConsoleBrowser.Collection)]
public sealed class ConsoleBrowserCollection : ICollectionFixture<ConsoleBrowser>;
