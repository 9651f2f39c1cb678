using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>A profile folder that cannot be written: the player reads why, whole, and goes on once they tap OK.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class SaveProblemJourney
{
    [Fact]
    public void The_cannot_save_notice_stays_until_read_and_shows_the_whole_folder()
    {
        string root = Directory.CreateTempSubdirectory("blokari-unwritable-").FullName;
        string blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "");
        string folder = Path.Combine(blocker, "Blokari");
        try
        {
            using var journey = new Journey(new Dictionary<string, string?> { ["Backend:Url"] = "off", ["Ads:MREC_Lang:FillRate"] = "0" }, folder);
            journey.ExpectLogged(folder);
            var notice = journey.WaitForText(journey.Say(Blokari.SaveProblemNotice.TextKey, "PATH", folder), 60f, within: "CommonDialog");
            journey.Wait(10f);
            var shown = Assert.Single(journey.Screen.TextsContaining(folder));
            // Wrapped inside the window: no line of it runs past the screen's edges.
            Assert.InRange(shown.Bounds.xMin, 0, 1080);
            Assert.InRange(shown.Bounds.xMax, 0, 1080);
            journey.TapText(journey.Say("LB_YES"), within: "CommonDialog");
            journey.WaitUntilGone(folder, 5f);
            journey.WaitForView("GuideLayer/hand", 10f);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
