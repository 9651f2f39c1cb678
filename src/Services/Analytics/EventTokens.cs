using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Blokari.Protocol;
using Blokari.Services.Reward;
using Blokari.Services.Storage;

namespace Blokari.Services.Analytics;

/// <summary>
/// Keeps account tokens out of the events store: a token in an event (older clients sent it as "user_token", in
/// the distinct id and in "account_id") would let whoever reads the store, the console or the read API act as the
/// player. Wherever an event's texts hold an account token, it is replaced by the token's player id (12 hex digits
/// of its digest), the id newer clients send in its place. Events stored before are cleaned once at start.
/// </summary>
public sealed partial class EventTokens(Shards shards, AccountIds accountIds)
{
    // Tokens are 32 lower-case hex digits; a run of them between other letters or digits is no token.
    [GeneratedRegex("(?<![0-9A-Za-z])[0-9a-f]{32}(?![0-9A-Za-z])", RegexOptions.CultureInvariant)]
    private static partial Regex Candidate();

    /// <summary>Distinct candidates looked up per batch; past it a candidate is taken for a token (a flood costs no reads).</summary>
    internal const int MaxLookupsPerBatch = 32;

    private const int CleanChunk = 1000;

    /// <summary>The events with every live token replaced by its player id; <paramref name="senderToken"/> is known live.</summary>
    public List<AnalyticsEvent> Scrub(List<AnalyticsEvent> events, string? senderToken)
    {
        var verdicts = new Dictionary<string, bool>(StringComparer.Ordinal);
        bool IsToken(string candidate)
        {
            if (verdicts.TryGetValue(candidate, out bool known))
                return known;
            bool token = candidate == senderToken || verdicts.Count >= MaxLookupsPerBatch || IsLive(candidate);
            verdicts[candidate] = token;
            return token;
        }
        for (int i = 0; i < events.Count; i++)
            events[i] = Scrub(events[i], IsToken);
        return events;
    }

    private bool IsLive(string token)
    {
        string hash = AccountStore.HashToken(token);
        return accountIds.Find(shards.OfToken(hash), hash) is not null;
    }

    internal static AnalyticsEvent Scrub(AnalyticsEvent e, Func<string, bool> isToken)
    {
        if (!HasCandidate(e.DistinctId) && !HasCandidate(e.Properties) && !HasCandidate(e.SuperProperties))
            return e;
        string distinct = Replace(e.DistinctId, isToken);
        string properties = ScrubJson(e.Properties, isToken);
        string super = ScrubJson(e.SuperProperties, isToken);
        return distinct == e.DistinctId && properties == e.Properties && super == e.SuperProperties
            ? e
            : e with { DistinctId = distinct, Properties = properties, SuperProperties = super };
    }

    private static bool HasCandidate(string text) => text.Length >= 32 && Candidate().IsMatch(text);

    private static string Replace(string text, Func<string, bool> isToken)
        => HasCandidate(text) ? Candidate().Replace(text, m => isToken(m.Value) ? PlayerIds.Of(m.Value) : m.Value) : text;

    /// <summary>The JSON text with the tokens in its strings (names and values, at any depth) replaced; the same text when none is.</summary>
    private static string ScrubJson(string json, Func<string, bool> isToken)
    {
        if (!HasCandidate(json))
            return json;
        bool changed = false;
        string Swap(string text)
        {
            string replaced = Replace(text, isToken);
            changed |= replaced != text;
            return replaced;
        }
        var buffer = new ArrayBufferWriter<byte>(json.Length + 16);
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
            using var writer = new Utf8JsonWriter(buffer);
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: writer.WriteStartObject(); break;
                    case JsonTokenType.EndObject: writer.WriteEndObject(); break;
                    case JsonTokenType.StartArray: writer.WriteStartArray(); break;
                    case JsonTokenType.EndArray: writer.WriteEndArray(); break;
                    case JsonTokenType.PropertyName: writer.WritePropertyName(Swap(reader.GetString()!)); break;
                    case JsonTokenType.String: writer.WriteStringValue(Swap(reader.GetString()!)); break;
                    case JsonTokenType.Number: writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true); break;
                    case JsonTokenType.True: writer.WriteBooleanValue(true); break;
                    case JsonTokenType.False: writer.WriteBooleanValue(false); break;
                    case JsonTokenType.Null: writer.WriteNullValue(); break;
                }
            }
        }
        catch (JsonException)
        {
            return json;
        }
        return changed ? Encoding.UTF8.GetString(buffer.WrittenSpan) : json;
    }

    /// <summary>
    /// Cleans the events stored before this check existed, once per store: the ingest's table and the older one of
    /// the first shard. A token there is replaced when it names an account, closed or not.
    /// </summary>
    /// <returns>How many stored events were cleaned.</returns>
    public long CleanStored(Database events)
    {
        bool NamesAccount(string token)
        {
            string hash = AccountStore.HashToken(token);
            return shards[shards.OfToken(hash)].Read(s => s.Scalar("SELECT 1 FROM accounts WHERE token_hash = @p0", hash)) is not null;
        }
        return Clean(events, "ingest_events", NamesAccount) + Clean(shards[0], "analytics_events", NamesAccount);
    }

    private static long Clean(Database database, string table, Func<string, bool> namesAccount)
    {
        const string marker = "stored_tokens_cleaned";
        database.Write(s => s.Execute($"CREATE TABLE IF NOT EXISTS {marker} (event_table TEXT PRIMARY KEY)"));
        if (database.Read(s => s.Scalar($"SELECT 1 FROM {marker} WHERE event_table = @p0", table)) is not null)
            return 0;
        long cleaned = 0;
        long after = 0;
        while (true)
        {
            var rows = database.Read(s => s.List(
                $"SELECT id, event, distinct_id, properties, super_properties FROM {table} WHERE id > @p0 ORDER BY id LIMIT @p1",
                r => (Id: r.GetInt64(0), Event: new AnalyticsEvent(r.GetString(1), r.GetString(2), 0, r.GetString(3), r.GetString(4))),
                after, CleanChunk));
            if (rows.Count == 0)
                break;
            after = rows[^1].Id;
            var changed = rows.Select(r => (r.Id, Before: r.Event, After: Scrub(r.Event, namesAccount))).Where(r => !ReferenceEquals(r.Before, r.After)).ToList();
            cleaned += changed.Count;
            if (changed.Count > 0)
            {
                database.Write(s =>
                {
                    foreach (var (id, _, e) in changed)
                        s.Execute($"UPDATE {table} SET distinct_id = @p0, properties = @p1, super_properties = @p2 WHERE id = @p3", e.DistinctId, e.Properties, e.SuperProperties, id);
                    return 0;
                });
            }
        }
        database.Write(s => s.Execute($"INSERT INTO {marker} (event_table) VALUES (@p0) ON CONFLICT (event_table) DO NOTHING", table));
        return cleaned;
    }
}
