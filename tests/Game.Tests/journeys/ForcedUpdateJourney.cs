/*
 * Starts the game against a product document that demands version 9.0.0 and checks that the update
 * dialog's button ends the run. The constructor writes the altered document to a temporary folder,
 * the test passes that folder to its journey as RemoteConfig:Directory, and Dispose deletes it
 * after the test has disposed the journey.
 */
using System.Text.Json.Nodes;
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>A forced update the operator asks for in the product document: the player reads which version is needed and updates.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ForcedUpdateJourney : IDisposable
{
    private readonly string _documents = Directory.CreateTempSubdirectory("blokari-journey-update-").FullName;

    public ForcedUpdateJourney()
    {
        // The services' shipped product document, with the operator's forced update.
        using var shipped = typeof(Blokari.Services.EmbeddedServices).Assembly.GetManifestResourceStream("Blokari.Services.RemoteConfig.product.json")!;
        var product = JsonNode.Parse(shipped)!;
        // Replaces the versionConfig node as a whole, so it holds just these three keys; the
        // document's other settings stay as shipped.
        product["versionConfig"] = new JsonObject { ["isForceUpdate"] = true, ["minVersion"] = "9.0.0", ["downloadUrl"] = "https://blokari.example/download" };
        File.WriteAllText(Path.Combine(_documents, "product.json"), product.ToJsonString());
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, say with a file still open, must not fail the test.
        try { Directory.Delete(_documents, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_update_dialog_names_the_version_needed_and_its_button_ends_the_game_for_the_download()
    {
        using var journey = new Journey(new Dictionary<string, string?> { ["RemoteConfig:Directory"] = _documents });
        journey.WaitForText(journey.Say("LB_VERSION_NEEDED", "version", "9.0.0", "current", Vexel.Config.AppIdentity.Version), 60f, within: "CommonDialog");
        Assert.False(journey.Ended);
        journey.TapText(journey.Say("BTN_UPDATE"), within: "CommonDialog");
        journey.WaitFor(() => journey.Ended, 5f, "the game quitting for the download");
    }
}
