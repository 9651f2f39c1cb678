/*
 * Starts two players and checks that a search by game id finds exactly the right one, whatever its
 * case or surrounding spaces, and that near misses find neither. The test is written once in the
 * generic base; the sealed classes at the end bind it to SQLite, sharded SQLite and PostgreSQL.
 */
using System.Security.Cryptography;
using System.Text;
using Blokari.Services.Console.Data;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests.Console;

/// <summary>The console's player search by the game id (the digest of the token the game shows), on every database.</summary>
public abstract class PlayerSearchTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// Six bytes of the hash give twelve upper-case hex digits; the junk queries below of eleven
    /// and thirteen characters are built around that length.
    /// </summary>
    private static string GameIdOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)), 0, 6);

    [SkippableFact]
    public async Task The_game_id_finds_its_player_in_either_case_and_nothing_else_does()
    {
        RequireDatabase();
        // The random suffix gives a new device each run, so a database that outlives the run
        // cannot hand back an earlier player.
        var player = await Client.StartAsync("search-device-" + Guid.NewGuid().ToString("N")[..8]);
        var other = await Client.StartAsync("search-device-" + Guid.NewGuid().ToString("N")[..8]);
        string gameId = GameIdOf(player.token!);

        foreach (string query in new[] { gameId, gameId.ToLowerInvariant(), "  " + gameId + " " })
        {
            Player found = Assert.Single(Players.Search(Fixture.Shards, query));
            Assert.Equal(player.id, found.Id);
            Assert.Equal(gameId, found.GameId);
        }
        Assert.Equal(other.id, Assert.Single(Players.Search(Fixture.Shards, GameIdOf(other.token!))).Id);

        // Shorter or longer prefixes, wildcards and quotes are no game id: they match no hash.
        foreach (string junk in new[] { gameId[..11], gameId + "0", gameId[..11] + "%", "____________", "%", "' OR ''='", "GHIJKLMNOPQR", gameId[..6] + "' --" })
            Assert.DoesNotContain(Players.Search(Fixture.Shards, junk), p => p.Id == player.id || p.Id == other.id);
    }
}

public sealed class SqlitePlayerSearchTests(SqliteServices fixture) : PlayerSearchTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;
public sealed class ShardedSqlitePlayerSearchTests(ShardedSqliteServices fixture) : PlayerSearchTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;
public sealed class PostgresPlayerSearchTests(PostgresServices fixture) : PlayerSearchTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
