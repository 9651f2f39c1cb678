using System.Data.Common;

namespace Blokari.Services.Storage;

/// <summary>
/// One open connection (and, for writes, its transaction) with parameterised statements. Parameters are
/// positional: the SQL names them @p0, @p1 … in the order of the arguments. Statements are prepared once per
/// session and reused, which matters for the long-lived writer connections.
/// </summary>
public sealed class SqlSession : IDisposable
{
    /// <summary>
    /// Statements a session keeps for reuse. Batches make a new text for each size of their row lists, and a
    /// writer's session lives as long as the services, so past this many the least recently used goes.
    /// </summary>
    internal const int MaxKeptStatements = 64;

    private readonly Dictionary<string, LinkedListNode<DbCommand>> _commands = new(StringComparer.Ordinal);
    private readonly LinkedList<DbCommand> _recent = new();
    private readonly List<(string Sql, object?[] Args)> _deferred = new();

    internal SqlSession(DbConnection connection, SqlDialect dialect, int shard, int shardCount)
    {
        Connection = connection;
        Dialect = dialect;
        Shard = shard;
        ShardCount = shardCount;
    }

    /// <summary>The shard of the database this session is open on (see <see cref="Shards"/>).</summary>
    public int Shard { get; }
    public int ShardCount { get; }

    public DbConnection Connection { get; }
    public SqlDialect Dialect { get; }
    public DbTransaction? Transaction { get; internal set; }

    public int Execute(string sql, params object?[] args)
    {
        Flush();
        return Prepare(sql, args).ExecuteNonQuery();
    }

    /// <summary>
    /// A write whose result nobody reads. Where the provider can batch statements (Postgres) it is sent with the
    /// next statement that needs an answer, or at the commit, in one round trip; elsewhere it runs at once.
    /// </summary>
    public void Defer(string sql, params object?[] args)
    {
        if (!Connection.CanCreateBatch)
        {
            Prepare(sql, args).ExecuteNonQuery();
            return;
        }
        _deferred.Add((sql, args));
    }

    /// <summary>Sends the deferred writes; runs before every other statement and before the commit.</summary>
    public void Flush()
    {
        if (_deferred.Count == 0)
            return;
        using DbBatch batch = Connection.CreateBatch();
        batch.Transaction = Transaction;
        foreach ((string sql, object?[] args) in _deferred)
        {
            DbBatchCommand command = batch.CreateBatchCommand();
            command.CommandText = sql;
            for (int i = 0; i < args.Length; i++)
            {
                DbParameter p = command.CreateParameter();
                p.ParameterName = "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                p.Value = args[i] ?? DBNull.Value;
                command.Parameters.Add(p);
            }
            batch.BatchCommands.Add(command);
        }
        _deferred.Clear();
        batch.ExecuteNonQuery();
    }

    /// <summary>Flushes the deferred writes and commits the transaction.</summary>
    public void Commit()
    {
        Flush();
        Transaction!.Commit();
    }

    public object? Scalar(string sql, params object?[] args)
    {
        Flush();
        object? value = Prepare(sql, args).ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public long ScalarLong(string sql, params object?[] args) => Scalar(sql, args) is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// Inserts one row and answers its id. Among several shards, ids are dealt out so that each shard's ids leave
    /// the same remainder (see <see cref="Shards.OfId"/>) and no two shards hand out the same one: the one writer
    /// of a SQLite file makes MAX(id) safe, a PostgreSQL shard's identity steps by the shard count
    /// (<see cref="SqlDialect.PrepareShardIdentities"/>). A single database numbers rows itself.
    /// </summary>
    public long InsertReturningId(string table, string columns, params object?[] args)
    {
        string values = List(0, args.Length);
        string sql = ShardCount > 1 && !Dialect.NumbersShardIds
            ? $"INSERT INTO {table} (id, {columns}) VALUES ((SELECT COALESCE(MAX(id), {Shard + 1 - ShardCount}) + {ShardCount} FROM {table}), {values}) RETURNING id"
            : $"INSERT INTO {table} ({columns}) VALUES ({values}) RETURNING id";
        return ScalarLong(sql, args);
    }

    public DbDataReader Query(string sql, params object?[] args)
    {
        Flush();
        return Prepare(sql, args).ExecuteReader();
    }

    /// <summary>Reads every row through <paramref name="map"/>.</summary>
    public List<T> List<T>(string sql, Func<DbDataReader, T> map, params object?[] args)
    {
        var rows = new List<T>();
        using DbDataReader reader = Query(sql, args);
        while (reader.Read())
            rows.Add(map(reader));
        return rows;
    }

    /// <summary>
    /// Runs <paramref name="head"/> + " VALUES (…), (…)" + <paramref name="tail"/> for rows of equal width, as few
    /// statements as the dialect's <see cref="SqlDialect.RowsPerStatement"/> allows.
    /// </summary>
    public void ExecuteRows(string head, string tail, IReadOnlyList<object?[]> rows)
    {
        int chunk = Dialect.RowsPerStatement;
        for (int start = 0; start < rows.Count; start += chunk)
        {
            Execute(head + " VALUES " + Tuples(0, Math.Min(chunk, rows.Count - start), rows[start].Length) + tail, RowArguments(rows, start, chunk));
        }
    }

    /// <summary>As <see cref="ExecuteRows"/>, for a statement that returns rows (RETURNING); each goes to <paramref name="read"/>.</summary>
    public void QueryRows(string head, string tail, IReadOnlyList<object?[]> rows, Action<DbDataReader> read)
    {
        int chunk = Dialect.RowsPerStatement;
        for (int start = 0; start < rows.Count; start += chunk)
        {
            using DbDataReader reader = Query(head + " VALUES " + Tuples(0, Math.Min(chunk, rows.Count - start), rows[start].Length) + tail,
                RowArguments(rows, start, chunk));
            while (reader.Read())
                read(reader);
        }
    }

    private static object?[] RowArguments(IReadOnlyList<object?[]> rows, int start, int chunk)
    {
        int count = Math.Min(chunk, rows.Count - start);
        int width = rows[start].Length;
        var args = new object?[count * width];
        for (int r = 0; r < count; r++)
            Array.Copy(rows[start + r], 0, args, r * width, width);
        return args;
    }

    /// <summary>"(@p{first}, …), (…)": <paramref name="count"/> tuples of <paramref name="width"/> parameters.</summary>
    public static string Tuples(int first, int count, int width)
    {
        var text = new System.Text.StringBuilder(count * width * 6);
        for (int r = 0; r < count; r++)
        {
            text.Append(r == 0 ? "(" : ", (");
            for (int c = 0; c < width; c++)
            {
                if (c > 0)
                    text.Append(", ");
                text.Append("@p").Append(first + r * width + c);
            }
            text.Append(')');
        }
        return text.ToString();
    }

    /// <summary>"@p{first}, …": a list of <paramref name="count"/> parameters for an IN (…).</summary>
    public static string List(int first, int count)
        => string.Join(", ", Enumerable.Range(first, count).Select(i => "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The statements this session keeps for reuse now.</summary>
    internal int KeptStatements => _commands.Count;

    private DbCommand Prepare(string sql, object?[] args)
    {
        DbCommand command;
        if (_commands.TryGetValue(sql, out LinkedListNode<DbCommand>? kept))
        {
            command = kept.Value;
            if (kept != _recent.First)
            {
                _recent.Remove(kept);
                _recent.AddFirst(kept);
            }
        }
        else
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            for (int i = 0; i < args.Length; i++)
            {
                DbParameter p = command.CreateParameter();
                p.ParameterName = "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                command.Parameters.Add(p);
            }
            if (_commands.Count >= MaxKeptStatements)
            {
                LinkedListNode<DbCommand> oldest = _recent.Last!;
                _recent.RemoveLast();
                _commands.Remove(oldest.Value.CommandText);
                oldest.Value.Dispose();
            }
            _commands.Add(sql, _recent.AddFirst(command));
        }
        if (command.Parameters.Count != args.Length)
            throw new ArgumentException($"The statement takes {command.Parameters.Count} arguments, {args.Length} given.", nameof(args));
        for (int i = 0; i < args.Length; i++)
            command.Parameters[i].Value = args[i] ?? DBNull.Value;
        command.Transaction = Transaction;
        return command;
    }

    public void Dispose()
    {
        _deferred.Clear();
        foreach (DbCommand command in _recent)
            command.Dispose();
        _commands.Clear();
        _recent.Clear();
        Transaction?.Dispose();
        Connection.Dispose();
    }
}
