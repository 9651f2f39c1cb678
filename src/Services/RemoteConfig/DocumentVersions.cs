using Blokari.Services.Storage;

namespace Blokari.Services.RemoteConfig;

/// <summary>One stored version of a document: what it says, who set it, when and why.</summary>
public sealed record DocumentVersion(long Id, string Key, int Version, string Text, string Operator, string Address, long CreatedMs, string Note);

/// <summary>
/// The operators' versions of the remote-config documents, in the first shard. Version 0 is the shipped text;
/// the newest stored version of a key is what <c>GET /v1/remote-config</c> serves, from the next request on.
/// A roll-back is a new version carrying an older one's text, so the history is never rewritten.
/// </summary>
public static class DocumentVersions
{
    private const string Columns = "id, doc_key, version, text, operator, address, created_ms, note";

    /// <summary>The served text of every document: the newest stored version, else the shipped one.</summary>
    public static Dictionary<string, string> Current(Shards shards, RemoteConfigDocuments documents)
    {
        var values = new Dictionary<string, string>(documents.Values, StringComparer.Ordinal);
        foreach (DocumentVersion v in Newest(shards))
        {
            if (values.ContainsKey(v.Key))
                values[v.Key] = v.Text;
        }
        return values;
    }

    /// <summary>The newest stored version of each document that has one.</summary>
    public static List<DocumentVersion> Newest(Shards shards) => shards[0].Read(s => s.List(
        $"SELECT {Columns} FROM config_versions c WHERE version = (SELECT MAX(version) FROM config_versions m WHERE m.doc_key = c.doc_key)", Read));

    /// <summary>Newest first.</summary>
    public static List<DocumentVersion> History(Shards shards, string key) => shards[0].Read(s => s.List(
        $"SELECT {Columns} FROM config_versions WHERE doc_key = @p0 ORDER BY version DESC LIMIT 200", Read, key));

    public static DocumentVersion? Find(Shards shards, string key, int version) => shards[0].Read(s => s.List(
        $"SELECT {Columns} FROM config_versions WHERE doc_key = @p0 AND version = @p1", Read, key, version)).FirstOrDefault();

    /// <summary>
    /// Stores <paramref name="text"/> as the version after <paramref name="baseVersion"/>. When someone stored
    /// another version since the editor loaded <paramref name="baseVersion"/>, nothing is stored and that newer
    /// version is answered instead, so one operator never overwrites another's change unseen.
    /// </summary>
    public static (DocumentVersion? Stored, DocumentVersion? Newer) Add(SqlSession s, string key, int baseVersion, string text, string who, string address, string note, long nowMs)
    {
        int current = (int)s.ScalarLong("SELECT COALESCE(MAX(version), 0) FROM config_versions WHERE doc_key = @p0", key);
        if (current != baseVersion)
            return (null, s.List($"SELECT {Columns} FROM config_versions WHERE doc_key = @p0 AND version = @p1", Read, key, current).FirstOrDefault());
        long id = s.InsertReturningId("config_versions", "doc_key, version, text, operator, address, created_ms, note",
            key, current + 1, text, who, address, nowMs, note);
        return (new DocumentVersion(id, key, current + 1, text, who, address, nowMs, note), null);
    }

    private static DocumentVersion Read(System.Data.Common.DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetInt64(6), r.GetString(7));
}
