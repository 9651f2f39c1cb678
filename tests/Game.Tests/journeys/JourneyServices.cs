using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Blokari.Game.Tests.journeys;

/// <summary>
/// What the reward services stored, read as their operator would: the admin API over HTTP (payouts, their settlement,
/// the ledger check) and, for the services embedded in the game, their SQLite file in the profile (read-only).
/// </summary>
public sealed class JourneyServices : IDisposable
{
    private readonly HttpClient _admin;
    private readonly string? _database;

    public JourneyServices(string baseUrl, string? profile)
    {
        BaseUrl = baseUrl;
        _admin = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(20) };
        _admin.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Journey.OperatorPassword);
        if (profile is not null) _database = Path.Combine(profile, Blokari.BackendStart.ServicesFolder, "blokari-services.db");
    }

    public string BaseUrl { get; }

    /// <summary>Payouts in a state ("review", "paid", "rejected"), oldest first.</summary>
    public JsonElement[] Withdrawals(string status = "review")
        => _admin.GetFromJsonAsync<JsonElement[]>("admin/withdrawals?status=" + status).GetAwaiter().GetResult()!;

    /// <summary>Settles a payout under review as the operator does ("paid" or "rejected", with a note the player may see).</summary>
    public JsonElement Settle(long id, string status, string note)
    {
        using var reply = _admin.PostAsJsonAsync($"admin/withdrawals/{id}/settle", new { status, note }).GetAwaiter().GetResult();
        string body = reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode, $"settling payout {id} as {status}: {(int)reply.StatusCode} {body}");
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    /// <summary>The ledger check: every balance equals the sum of its entries.</summary>
    public JsonElement Reconcile() => _admin.GetFromJsonAsync<JsonElement>("admin/reconcile").GetAwaiter().GetResult();

    /// <summary>One value read from the embedded services' database (e.g. "SELECT coins FROM accounts ORDER BY id DESC LIMIT 1").</summary>
    public T? Scalar<T>(string sql)
    {
        var value = Query(sql, r => r.IsDBNull(0) ? null : r.GetValue(0)).FirstOrDefault();
        return value is null ? default : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Rows of the embedded services' database, read-only and without pooling so the file stays free.</summary>
    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> row)
    {
        if (_database is null) throw new InvalidOperationException("The services are not the game's embedded ones; read them through the admin API.");
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(row(reader));
        return rows;
    }

    public void Dispose() => _admin.Dispose();
}
