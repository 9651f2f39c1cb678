/*
 * Starts the embedded services with a configuration from the host and checks two things: the
 * host's cipher key and IV are the ones in force, and an unrelated host setting under a section
 * name the services also use does not stop the start. The database file must then lie in the given
 * directory.
 */
using Blokari.Protocol;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.Configuration;
using UtilTool.Runtime;

namespace Blokari.Services.Tests;

public sealed class EmbeddedStartTests
{
    [Fact]
    public async Task The_host_s_cipher_pair_wins_and_its_own_settings_do_not_stop_the_start()
    {
        string directory = Directory.CreateTempSubdirectory("blokari-embedded-test-").FullName;
        var host = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Crypto:KeyText"] = "another key text",
            ["Crypto:Iv"] = "0123456789abcdef",
            ["Services:BackendAddress"] = "", // a setting of the host's own under one of our section names
        }).Build();
        try
        {
            // The inner block disposes the services before the directory is deleted.
            await using (EmbeddedServices services = await EmbeddedServices.StartAsync(directory, host))
            {
                Assert.StartsWith("http://127.0.0.1:", services.BaseUrl);
                Assert.EndsWith("/", services.BaseUrl);
                using var client = new RewardClient(services.BaseUrl);
                var hostCodec = new EnvelopeCodec(new CryptoSettings("another key text", "0123456789abcdef"));
                PostUserInfo user = RewardClient.NewUser(Guid.NewGuid().ToString(), "ID");

                string reply = await client.PostRawAsync(OPERATION.START_USER_ACCOUNT, hostCodec.EncodeRequest(user), "", client.NextStamp());
                Assert.Equal(200, hostCodec.DecodeReply(reply).code);
                // The client's own codec holds another pair, so its request cannot be read; the
                // refusal itself still comes back under the host's pair.
                string refused = await client.PostRawAsync(OPERATION.START_USER_ACCOUNT, client.Codec.EncodeRequest(user), "", client.NextStamp());
                Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID, hostCodec.DecodeReply(refused).code);
            }
            Assert.True(File.Exists(Path.Combine(directory, "blokari-services.db")));
        }
        finally
        {
            SqliteDirectory.Delete(directory);
        }
    }
}
