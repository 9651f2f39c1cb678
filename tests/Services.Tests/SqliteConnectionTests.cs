using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Blokari.Services.Tests;

/// <summary>Connections opened at once from many threads are each their own: SQLite runs in multi-thread mode, where one used by two threads crashes the process.</summary>
public sealed class SqliteConnectionTests
{
    [Fact]
    public void Sessions_opened_at_once_while_the_pool_grows_never_share_a_connection()
        => SqliteDirectory.WithDatabase("pool", database =>
        {
            // More threads than cores, so that an open is often cut off between its steps.
            int threads = Environment.ProcessorCount * 4;
            var sessions = new SqlSession?[threads];
            int shared = 0, waves = 0;
            var until = DateTime.UtcNow.AddSeconds(3);
            using var barrier = new Barrier(threads + 1);
            bool stop = false;
            var faults = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
            var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
            {
                while (true)
                {
                    barrier.SignalAndWait();
                    if (Volatile.Read(ref stop))
                        return;
                    try
                    {
                        sessions[i] = database.Open();
                    }
                    catch (Exception e)
                    {
                        // A connection that two threads set up at once can fail in any way ("file is not a database").
                        faults.Enqueue(e);
                        sessions[i] = null;
                    }
                    barrier.SignalAndWait();
                }
            })).ToList();
            workers.ForEach(t => t.Start());
            while (DateTime.UtcNow < until && shared == 0 && faults.IsEmpty)
            {
                // An empty pool, so that every wave's opens grow it: the moment a new connection is handed over.
                using (SqlSession first = database.Open())
                    SqliteConnection.ClearPool((SqliteConnection)first.Connection);
                barrier.SignalAndWait();
                barrier.SignalAndWait();
                SqlSession[] opened = [.. sessions.OfType<SqlSession>()];
                shared += opened.Length - opened.Select(s => ((SqliteConnection)s.Connection).Handle!.DangerousGetHandle()).Distinct().Count();
                foreach (SqlSession session in opened)
                    session.Dispose();
                waves++;
            }
            Volatile.Write(ref stop, true);
            barrier.SignalAndWait();
            workers.ForEach(t => t.Join());
            Assert.True(shared == 0 && faults.IsEmpty,
                $"{shared} sessions shared a connection with another, {faults.Count} opens failed ({faults.FirstOrDefault()?.Message}), in {waves} waves");
        });
}
