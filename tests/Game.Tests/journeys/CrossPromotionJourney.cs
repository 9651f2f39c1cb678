using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>The game screen's corner buttons, with the services serving open cross-promotion and sharing documents.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class CrossPromotionJourney : IDisposable
{
    private readonly string _documents = Directory.CreateTempSubdirectory("blokari-journey-docs-").FullName;

    public CrossPromotionJourney()
    {
        File.WriteAllText(Path.Combine(_documents, "cross.json"),
            """{ "IsOpen": true, "withdrawCnt": 0, "apps": [ { "ID": 2, "Name": "Tile Town", "Url": "https://games.example/tile-town" } ] }""");
        File.WriteAllText(Path.Combine(_documents, "share.json"), """{ "IsOpen": true, "title": "Blokari", "text": "Play Blokari with me!", "url": "", "withdrawCnt": 0 }""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_documents, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_new_player_finds_the_promoted_app_and_the_share_button_in_the_corners()
    {
        using var journey = new Journey(new Dictionary<string, string?> { ["RemoteConfig:Directory"] = _documents });
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        // The promoted app's name beside its button; the tap opens its page (a tap that nothing answers fails).
        journey.WaitForText("Tile Town", 10f, within: "GameView/btnCrossApp");
        journey.TapView("GameView/btnCrossApp");
        journey.TapView("GameView/btnShare");
        journey.WaitForText("Play Blokari with me!", 10f, within: "ShareDialog");
    }
}
