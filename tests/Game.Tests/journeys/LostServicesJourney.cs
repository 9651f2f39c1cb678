/*
 * Plays the game against its embedded reward services through a relay that can be cut, and checks
 * that a video watched during the outage is credited exactly once. InitializeAsync starts the
 * services, then the relay in front of them, then the reader of their database. The test hands the
 * game the relay's address, while its assertions read the database file directly and so still work
 * with the relay down. DisposeAsync lets go in the reverse order and then deletes the shared
 * temporary folder.
 */
using Blokari.Game.Tests.util;
using Blokari.Services;
using Microsoft.Extensions.Configuration;

namespace Blokari.Game.Tests.journeys;

/// <summary>The services out of reach while a video plays, and back: what the player watched for is paid once, after a retry.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class LostServicesJourney : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("blokari-lost-services-").FullName;
    private EmbeddedServices _services = null!;
    private ServicesRelay _relay = null!;
    private JourneyServices _stored = null!;

    public async Task InitializeAsync()
    {
        var settings = new ConfigurationBuilder().AddInMemoryCollection(Journey.Defaults()).Build();
        // The services must live in this subfolder of the root, because JourneyServices builds its
        // database path from the same two parts.
        _services = await EmbeddedServices.StartAsync(Path.Combine(_root, Blokari.BackendStart.ServicesFolder), settings);
        _relay = new ServicesRelay(_services.BaseUrl);
        _stored = new JourneyServices(_services.BaseUrl, _root);
    }

    /// <summary>
    /// Counts positive coin entries instead of reading a balance, so a reward paid twice would show
    /// as 2.
    /// </summary>
    private long Credits() => _stored.Scalar<long>("SELECT COUNT(*) FROM ledger WHERE kind = 'coins' AND amount > 0");

    [Fact]
    public void A_video_watched_while_the_services_are_lost_is_paid_once_by_the_retry_once_they_are_back()
    {
        using var journey = new Journey(new Dictionary<string, string?> { ["Backend:Url"] = _relay.Url });
        FirstStart.PassLanguageAndTutorial(journey);
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog").Tap();
        journey.WaitForView("AdCardView", 30f);

        _relay.Down = true;
        journey.WatchVideo();
        journey.WaitForText(journey.Say("LANG_NETWORK_ERROR"), 60f);
        Assert.Equal(0, Credits());

        // A retry while they are still lost asks again; the reward stays on offer.
        journey.TapText(journey.Say("重新尝试"));
        journey.WaitForText(journey.Say("LANG_NETWORK_ERROR"), 60f);
        Assert.Equal(0, Credits());

        _relay.Down = false;
        journey.TapText(journey.Say("重新尝试"));
        journey.WaitForText(journey.Say("BTN_CLAIM"), 60f, within: "GetRewardDialog");
        string credited = journey.TextOf("GetRewardDialog/txtCoin");
        journey.TapText(journey.Say("BTN_CLAIM"), within: "GetRewardDialog");
        journey.WaitFor(() => !journey.Screen.ShowsView("GetRewardDialog"), 10f, "the reward dialog closed");

        Assert.Equal(1, Credits());
        long coins = _stored.Scalar<long>("SELECT coins FROM accounts ORDER BY id DESC LIMIT 1");
        // The account has no other credit, so its balance equals the amount shown; "+8,000" loses
        // its comma to compare as "+8000".
        Assert.Equal("+" + coins, credited.Replace(",", ""));
        Assert.Equal(0, _stored.Reconcile().GetProperty("mismatched").GetInt32());
    }

    public async Task DisposeAsync()
    {
        _stored.Dispose();
        _relay.Dispose();
        await _services.DisposeAsync();
        // Pooled SQLite connections can keep the database file open after use, which would block
        // the deletion below on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
