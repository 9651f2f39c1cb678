using System.Data.Common;

namespace Blokari.Services.Storage;

/// <summary>
/// One open connection (and, for writes, its transaction) with parameterised statements. Parameters are
/// positional: the SQL names them @p0, @p1 … in the order of the arguments. Statements are prepared once per
/// session and reused, which matters for the long-lived writer connections.
/// </summary>
public sealed class SqlSession : IDisposable
{
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);
    private readonly List<(string Sql, object?[] Args)> _deferred = new();

    internal SqlSession(DbConnection connection, SqlDialect dialect)
    {
        Connection = connection;
        Dialect = dialect;
    }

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

    private DbCommand Prepare(string sql, object?[] args)
    {
        if (!_commands.TryGetValue(sql, out DbCommand? command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            for (int i = 0; i < args.Length; i++)
            {
                DbParameter p = command.CreateParameter();
                p.ParameterName = "@p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                command.Parameters.Add(p);
            }
            _commands.Add(sql, command);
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
        foreach (DbCommand command in _commands.Values)
            command.Dispose();
        _commands.Clear();
        Transaction?.Dispose();
        Connection.Dispose();
    }
}
