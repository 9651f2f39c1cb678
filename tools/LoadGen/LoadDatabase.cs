using Npgsql;

namespace Blokari.LoadGen;

/// <summary>A fresh database on the given server for one load run, so runs never mix.</summary>
internal static class LoadDatabase
{
    public static async Task<string> CreateAsync(string server)
    {
        string name = "blokari_load_" + Guid.NewGuid().ToString("N")[..12];
        await using (var admin = new NpgsqlConnection(server))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 200 }.ConnectionString;
    }
}
