/*
 * Gathers the storage figures for the operator from the shard databases and the event log. Of
 * collects the distinct SQLite files, measures each with its log, then looks up the disk behind
 * each directory. What cannot be measured counts as zero or is left out, so the rest of the report
 * still arrives.
 */
using Blokari.Services.Analytics;
using Blokari.Services.Storage;

namespace Blokari.Services.Admin;

/// <summary>One SQLite file: the database and its write-ahead log, in bytes.</summary>
public sealed record StorageFile(string File, long Bytes, long WalBytes);

/// <summary>The free disk where the SQLite files live.</summary>
public sealed record DiskSpace(string Directory, long FreeBytes, long TotalBytes);

/// <summary>What GET /admin/storage answers: free disk, each file with its log, the WAL bounds, and the ingest's figures.</summary>
public sealed record StorageReport(string Store, IReadOnlyList<DiskSpace> Disks, IReadOnlyList<StorageFile> Files, long WalBytes,
    int? CheckpointPages, long? JournalSizeLimitBytes, EventLogStats Events)
{
    public static StorageReport Of(Shards shards, EventLog events)
    {
        // A store without a file, as on PostgreSQL, gives null here, which OfType drops below.
        string?[] paths = [.. shards.Stores.Select(db => db.File), events.File];
        List<StorageFile> files = paths.OfType<string>().Distinct().Select(f => new StorageFile(f, Size(f), Size(f + "-wal"))).ToList();
        // Files sharing a directory yield one disk entry.
        List<DiskSpace> disks = files.Select(f => Path.GetDirectoryName(f.File)!).Distinct().Select(Disk).OfType<DiskSpace>().ToList();
        // Null on PostgreSQL, which leaves both WAL bounds null in the answer.
        var sqlite = shards.Dialect as SqliteDialect;
        return new StorageReport(shards.Dialect is SqliteDialect ? "sqlite" : "postgres", disks, files, files.Sum(f => f.WalBytes),
            sqlite?.CheckpointPages, sqlite?.JournalSizeLimitBytes, events.Stats);
    }

    /// <summary>
    /// A missing file counts as 0, which is normal for a "-wal" file that SQLite has not created or
    /// has removed.
    /// </summary>
    private static long Size(string file)
    {
        try
        {
            return new FileInfo(file).Exists ? new FileInfo(file).Length : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Null when the drive cannot be queried; the caller filters it out.
    /// </summary>
    private static DiskSpace? Disk(string directory)
    {
        try
        {
            var drive = new DriveInfo(directory);
            return new DiskSpace(directory, drive.AvailableFreeSpace, drive.TotalSize);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
