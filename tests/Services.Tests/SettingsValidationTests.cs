/*
 * Checks that bad settings stop the program at start with a message an operator can act on. The
 * tests begin from the shipped defaults, spoil one value, and look for that setting's name in the
 * InvalidOperationException. PolicyValidator is called directly for the reward policy,
 * Shards.FromOptions for the shard count, and ServiceHost.Build for the other service settings.
 * Two further tests confirm that the SQLite memory settings reach the connections and that the
 * admin password hash accepts only its password.
 */
using Blokari.Services.Admin;
using Blokari.Services.Hosting;
using Blokari.Services.Policy;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.Configuration;

namespace Blokari.Services.Tests;

/// <summary>Settings are checked at start, and a fault names its setting.</summary>
public sealed class SettingsValidationTests
{
    /// <summary>
    /// Binds a new policy from the defaults on each call, so a test can spoil its copy without
    /// touching another test.
    /// </summary>
    private static RewardPolicy ShippedPolicy()
    {
        var policy = new RewardPolicy();
        ServiceConfiguration.WithDefaults([]).GetSection("Reward").Bind(policy);
        return policy;
    }

    [Fact]
    public void The_shipped_policy_is_valid_and_offers_at_least_three_regions()
    {
        ResolvedPolicy policy = PolicyValidator.Validate(ShippedPolicy());
        Assert.True(policy.Settings.Regions.Count >= 3);
        Assert.True(policy.Sources.ContainsKey(10000));
        // No region is set up for XX, so the lookup falls back to US and does not fail.
        Assert.Equal("US", policy.RegionForCountry("XX").Region);
    }

    [Theory]
    [InlineData("source", "Reward:Sources:无效")]
    [InlineData("range", "needs 0 <= Min <= Max")]
    [InlineData("region", "Reward:DefaultRegion")]
    [InlineData("rate", "Rate (coins per unit of money)")]
    [InlineData("slot", "Amount must be positive")]
    [InlineData("custom", "Limit (the smallest custom amount)")]
    public void A_faulty_policy_is_refused_with_the_setting_named(string fault, string expected)
    {
        RewardPolicy policy = ShippedPolicy();
        // Each case breaks one rule and keeps the rest valid, so the message can only come from
        // that rule. The unknown source, for instance, is given a proper range of 1 to 2.
        switch (fault)
        {
            case "source": policy.Sources["无效"] = new SourcePolicy { Min = 1, Max = 2 }; break;
            // The indexer needs the source to exist in the shipped policy. Its payments elsewhere
            // lie between 400 and 1200, so a Min of 5000 is above its Max.
            case "range": policy.Sources["过关红包"].Min = 5000; break;
            case "region": policy.DefaultRegion = "ZZ"; break;
            case "rate": policy.Regions[0].Rate = 0; break;
            case "slot": policy.Regions[0].Channels[0].Slots[0].Amount = 0; break;
            // The slot with amount -1 takes a sum of the player's choice, so it is judged by its
            // Limit. The first channel of the first region must keep such a slot, or Find returns
            // null.
            case "custom": policy.Regions[0].Channels[0].Slots.Find(s => s.Amount == -1)!.Limit = 0; break;
        }
        var e = Assert.Throws<InvalidOperationException>(() => PolicyValidator.Validate(policy));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Some rules join two settings. The default stamp window of 720 minutes reaches 12 hours
    /// either way, so a stamp from 12 hours ahead stays acceptable for 24; retry keys kept for 23
    /// hours would expire before it. The message may also name the partner setting, as
    /// MaxDelaySeconds does with FirstDelaySeconds.
    /// </summary>
    [Theory]
    [InlineData("Services:RetryKeyHours", "23", "\"Services:RetryKeyHours\" (23) must be at least twice")]
    [InlineData("Services:StampWindowMinutes", "0", "\"Services:StampWindowMinutes\" must be 1 or more")]
    [InlineData("RateLimit:NewSessionBurst", "0", "\"RateLimit\" bursts")]
    [InlineData("Admin:SignIn:MaxDelaySeconds", "0.5", "\"Admin:SignIn:FirstDelaySeconds\"")]
    [InlineData("Services:ReplySecret", "short", "\"Services:ReplySecret\" must be at least 16")]
    [InlineData("Console:AllowedNetworks", "10.0.0.0/33", "\"Console:AllowedNetworks\" holds \"10.0.0.0/33\"")]
    [InlineData("Console:SessionIdleMinutes", "0", "\"Console:SessionIdleMinutes\"")]
    [InlineData("AdNetwork:CompletionBurst", "0", "\"AdNetwork\" rates")]
    [InlineData("AdNetwork:ImpressionsPerSecond", "-1", "\"AdNetwork\" rates")]
    [InlineData("AdNetwork:MaxOpenImpressions", "0", "\"AdNetwork:MaxOpenImpressions\" must be positive")]
    [InlineData("Storage:SqliteCacheMegabytes", "0", "\"Storage:SqliteCacheMegabytes\" must be 1 to 4096, not 0")]
    [InlineData("Storage:SqliteCacheMegabytes", "4097", "\"Storage:SqliteCacheMegabytes\" must be 1 to 4096, not 4097")]
    [InlineData("Storage:SqliteMmapMegabytes", "-1", "\"Storage:SqliteMmapMegabytes\" must be 0 to 2047, not -1")]
    public void A_faulty_service_setting_stops_the_start_with_the_setting_named(string key, string value, string expected)
    {
        string directory = Directory.CreateTempSubdirectory("blokari-settings-test-").FullName;
        try
        {
            // The directory is given as a setting too, so that a case which got past validation
            // would write there and not in a real data directory.
            var configuration = ServiceConfiguration.WithDefaults([new("Storage:DataDirectory", directory), new(key, value)]);
            var e = Assert.Throws<InvalidOperationException>(() => ServiceHost.Build(configuration, directory));
            Assert.Contains(expected, e.Message);
        }
        finally
        {
            SqliteDirectory.Delete(directory);
        }
    }

    /// <summary>
    /// The two cases lie just outside the range, one below its smallest count and one above its
    /// largest.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(Shards.MaxSqliteShards + 1)]
    public void A_shard_count_out_of_range_is_refused_with_the_setting_named(int shards)
    {
        var options = new StorageOptions { SqliteShards = shards };
        var e = Assert.Throws<InvalidOperationException>(() => Shards.FromOptions(options, Path.GetTempPath()));
        Assert.Contains("\"Storage:SqliteShards\"", e.Message);
    }

    [Fact]
    public void The_sqlite_memory_settings_reach_every_connection()
    {
        string directory = Directory.CreateTempSubdirectory("blokari-settings-test-").FullName;
        try
        {
            var options = new StorageOptions { DataDirectory = directory, SqliteShards = 2, SqliteCacheMegabytes = 3, SqliteMmapMegabytes = 5 };
            Shards shards = Shards.FromOptions(options, directory);
            // SQLite keeps these values per connection, so they are read back on a session from
            // every shard. A negative cache_size counts KiB, so 3 MB reads as -3072, while
            // mmap_size counts bytes, so 5 MB reads as 5,242,880.
            foreach (Database database in shards.All)
            {
                using SqlSession session = database.Open();
                Assert.Equal(-3 * 1024, session.ScalarLong("PRAGMA cache_size"));
                Assert.Equal(5L * 1024 * 1024, session.ScalarLong("PRAGMA mmap_size"));
            }
        }
        finally
        {
            SqliteDirectory.Delete(directory);
        }
    }

    [Fact]
    public void The_admin_password_hash_verifies_only_its_password()
    {
        string text = AdminPassword.Hash("correct horse", 1000);
        AdminPassword hash = AdminPassword.Parse(text)!;
        Assert.True(hash.Verify("correct horse"));
        // Only the last letter differs, which would slip through a comparison that stopped early.
        Assert.False(hash.Verify("correct horsf"));
        // An empty setting gives null, while text that is no hash throws.
        Assert.Null(AdminPassword.Parse(""));
        var e = Assert.Throws<InvalidOperationException>(() => AdminPassword.Parse("plain-password"));
        // Someone may paste the password itself where the hash belongs, so the message must not
        // repeat the text.
        Assert.DoesNotContain("plain-password", e.Message);
    }
}
