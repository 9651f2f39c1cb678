using System.Text.Json.Nodes;
using Blokari.Services.RemoteConfig;

namespace Blokari.Services.Tests;

/// <summary>The product configuration keeps the types of the shipped one, down to its dictionaries and lists.</summary>
public sealed class DocumentShapeTests
{
    private static readonly RemoteConfigDocuments Documents = new(new RemoteConfigOptions());
    private static RemoteDocument Product => Documents.Documents.First(d => d.Form == DocumentForm.Product);

    [Theory]
    [InlineData("maxTurntableCount", "20.5", "\"maxTurntableCount\" must be a whole number, but it is a number (20.5)")]
    [InlineData("AdConfigDic", "{\"30000\": {\"adLoadingTime\": \"soon\"}}", "\"AdConfigDic.30000.adLoadingTime\" must be a number, but it is text (\"soon\")")]
    // A threshold the shipped dictionary lacks is held to the shape of the others.
    [InlineData("AdConfigDic", "{\"50000\": {\"IntAdStartTime\": true}}", "\"AdConfigDic.50000.IntAdStartTime\" must be a whole number, but it is true or false (true)")]
    [InlineData("thirdConfig", "{\"hostedAnalyticsConfig\": {\"HOSTED_REPORT_EVENTS\": [\"RED_\", 7]}}", "\"thirdConfig.hostedAnalyticsConfig.HOSTED_REPORT_EVENTS[1]\" must be text, but it is a whole number (7)")]
    [InlineData("versionConfig", "null", "\"versionConfig\" must be an object, but it is null (null)")]
    [InlineData("AdConfigDic", "{\"30000\": {\"adLoadingTime\": 2}}", null)] // a whole number is a number
    [InlineData("crossAppConfig", "{\"apps\": [{\"any\": 1}], \"IsOpen\": true, \"withdrawCnt\": 3}", null)] // the shipped list is empty: any items
    public void A_value_of_another_type_is_refused_by_its_path_and_the_type_it_must_have(string key, string value, string? problem)
    {
        JsonObject edited = JsonNode.Parse(Documents.Values[Product.Key])!.AsObject();
        edited[key] = JsonNode.Parse(value);
        (string? text, string? refused) = Product.Check(edited.ToJsonString());
        Assert.Equal(problem, refused);
        Assert.Equal(problem is null, text is not null);
    }
}
