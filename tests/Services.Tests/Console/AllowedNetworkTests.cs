/*
 * Checks that the operator routes answer only callers from the configured networks. The fixture
 * allows networks that the test's own address is not in, and one theory then requests operator and
 * public paths with an administrator's client.
 */
using System.Net;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests.Console;

/// <summary>Services whose console and admin API answer only another network than the test's own address.</summary>
public sealed class ElsewhereOperatedServices : ServicesFixture
{
    /// <summary>
    /// One IPv4 and one IPv6 range, separated by a semicolon; loopback is in neither.
    /// </summary>
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => [.. base.Settings(), new("Console:AllowedNetworks", "10.0.0.0/8; fd00::/8")];

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory), new("Storage:SqliteShards", "1")];
}

public sealed class AllowedNetworkTests(ElsewhereOperatedServices fixture) : IClassFixture<ElsewhereOperatedServices>
{
    /// <summary>
    /// The client has the right password, so the 404 comes from the network rule. The remote-config
    /// case shows that the services are up and that public routes stay open.
    /// </summary>
    [Theory]
    [InlineData("console/sign-in", HttpStatusCode.NotFound)]
    [InlineData("console/assets/console.css", HttpStatusCode.NotFound)]
    [InlineData("admin/reconcile", HttpStatusCode.NotFound)]
    [InlineData("v1/events", HttpStatusCode.NotFound)]
    [InlineData("v1/remote-config", HttpStatusCode.OK)]
    public async Task Operator_doors_are_shut_to_callers_outside_the_allowed_networks(string path, HttpStatusCode expected)
    {
        using HttpClient admin = fixture.AdminClient();
        using HttpResponseMessage response = await admin.GetAsync(path);
        Assert.Equal(expected, response.StatusCode);
    }
}
