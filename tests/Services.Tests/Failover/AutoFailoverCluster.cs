using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Blokari.Services.Tests.Failover;

/// <summary>
/// PostgreSQL shards as a deployment runs them, on this machine: a pg_auto_failover monitor and, per shard, a
/// primary with a synchronous standby, each node a keeper (pg_autoctl) of its own server on its own port, in a
/// throw-away directory. A node is killed the way a machine dies: its keeper and its server at once (kill -9 of
/// the node's process group). The monitor's health checks are tightened so that a test sees a failover in
/// seconds; docs/deploy.md gives the same settings for a deployment.
/// </summary>
public sealed class AutoFailoverCluster : IAsyncLifetime
{
    public const int ShardCount = 2;
    private const string Database = "blokari";

    private readonly string? _bin = PostgresBin();
    private readonly string? _autoctl = FindOnPath("pg_autoctl");
    private readonly List<Node> _nodes = [];
    private string _directory = "";
    private string _monitorUri = "";
    private int _monitorPort;
    private Process? _monitor;

    public bool Available => _bin is not null && _autoctl is not null;

    public string UnavailableReason => "pg_auto_failover is not installed (Debian's postgresql-15-auto-failover and pg-auto-failover-cli; .ci/run installs them).";

    /// <summary>What a node of a shard is: its place and port, and its keeper while it runs.</summary>
    public sealed class Node(int shard, string name, int port, string data)
    {
        public int Shard { get; } = shard;
        public string Name { get; } = name;
        public int Port { get; } = port;
        public string Data { get; } = data;
        internal Process? Keeper { get; set; }
    }

    public IReadOnlyList<Node> Nodes => _nodes;

    /// <summary>The services' connection string of a shard: both nodes, writes to whichever is primary.</summary>
    public string ConnectionString(int shard)
    {
        Node[] nodes = _nodes.Where(n => n.Shard == shard).ToArray();
        return new NpgsqlConnectionStringBuilder
        {
            Host = string.Join(',', nodes.Select(n => "127.0.0.1:" + n.Port)),
            Database = Database,
            Username = "postgres",
            TargetSessionAttributes = "read-write",
            Timeout = 3,
            CommandTimeout = 10,
            // A host that refused once is asked again soon: a standby becomes the primary within seconds.
            HostRecheckSeconds = 1,
        }.ConnectionString;
    }

    public async Task InitializeAsync()
    {
        if (!Available)
            return;
        _directory = Directory.CreateTempSubdirectory("blokari-pgaf-").FullName;
        Directory.CreateDirectory(RuntimeDirectory);
        if (IsRoot)
            await RunAsync("chown", ["postgres", _directory, RuntimeDirectory]);
        int monitorPort = _monitorPort = FreePort();
        string monitorData = Path.Combine(_directory, "monitor");
        await AutoctlAsync(["create", "monitor", "--pgctl", Path.Combine(_bin!, "pg_ctl"), "--pgdata", monitorData, "--pgport", Port(monitorPort),
            "--hostname", "127.0.0.1", "--auth", "trust", "--no-ssl"]);
        _monitor = StartKeeper(monitorData, "monitor");
        _monitorUri = $"postgres://autoctl_node@127.0.0.1:{monitorPort}/pg_auto_failover?sslmode=disable";
        await WaitAsync(() => Query(monitorPort, "pg_auto_failover", "SELECT 1") is not null, "the monitor to answer");
        foreach (string setting in TightHealthChecks)
            Query(monitorPort, "pg_auto_failover", $"ALTER SYSTEM SET pgautofailover.{setting}");
        Query(monitorPort, "pg_auto_failover", "SELECT pg_reload_conf()");

        for (int shard = 0; shard < ShardCount; shard++)
        {
            string formation = "shard" + shard;
            await AutoctlAsync(["create", "formation", "--pgdata", monitorData, "--formation", formation, "--kind", "pgsql"]);
            foreach (string side in new[] { "a", "b" })
            {
                var node = new Node(shard, $"s{shard}{side}", FreePort(), Path.Combine(_directory, $"s{shard}{side}"));
                await AutoctlAsync(["create", "postgres", "--pgctl", Path.Combine(_bin!, "pg_ctl"), "--pgdata", node.Data, "--pgport", Port(node.Port),
                    "--hostname", "127.0.0.1", "--name", node.Name, "--auth", "trust", "--no-ssl", "--monitor", _monitorUri, "--formation", formation]);
                // The primary gives up its role this soon after it lost the monitor and its standby (below the
                // monitor's demote time-out), so two primaries never take writes.
                await AutoctlAsync(["config", "set", "--pgdata", node.Data, "timeout.network_partition_timeout", "4"]);
                _nodes.Add(node);
                Start(node);
                await WaitAsync(() => StateOf(node) is "single" or "primary" or "secondary", $"{node.Name} to join");
            }
            await WaitAsync(() => PrimaryOf(shard) is not null, $"shard {shard} to have a primary");
            if (Query(PrimaryOf(shard)!.Port, "postgres", $"CREATE DATABASE {Database}") is null
                && Query(PrimaryOf(shard)!.Port, Database, "SELECT 1") is null)
                throw new InvalidOperationException($"The database of shard {shard} could not be made.");
        }
    }

    // Checks every second, a node is unhealthy after 4 s, and an unreachable primary is replaced 6 s later.
    private static readonly string[] TightHealthChecks =
    [
        "health_check_period = 1000", "health_check_timeout = 1000", "health_check_max_retries = 1",
        "health_check_retry_delay = 500", "node_considered_unhealthy_timeout = 4000", "primary_demote_timeout = 6000",
    ];

    /// <summary>The node of <paramref name="shard"/> that takes writes now, or null while none does.</summary>
    public Node? PrimaryOf(int shard)
        => _nodes.FirstOrDefault(n => n.Shard == shard && n.Keeper is not null && Query(n.Port, "postgres", "SELECT NOT pg_is_in_recovery()") is true);

    /// <summary>The primary of <paramref name="shard"/>, waiting for one (a promotion under way, a busy machine).</summary>
    public async Task<Node> PrimaryAsync(int shard)
    {
        Node? primary = null;
        await WaitAsync(() => (primary = PrimaryOf(shard)) is not null, $"shard {shard} to have a primary");
        return primary!;
    }

    /// <summary>Kills the node's keeper and server at once, as a machine dies.</summary>
    public async Task KillAsync(Node node)
    {
        if (node.Keeper is not { } keeper)
            return;
        // The server too, by its own pid: a server the keeper started through pg_ctl runs in a session of its own.
        string? server = File.Exists(Path.Combine(node.Data, "postmaster.pid")) ? File.ReadLines(Path.Combine(node.Data, "postmaster.pid")).FirstOrDefault() : null;
        if (!keeper.HasExited)
            await RunAsync("kill", ["-KILL", "--", "-" + keeper.Id]);
        // Only while that pid is still this node's server, never a process that took the number since; its
        // backends with it, which would otherwise answer their sessions until they notice it is gone.
        if (int.TryParse(server, out int pid) && File.Exists($"/proc/{pid}/cmdline")
            && File.ReadAllText($"/proc/{pid}/cmdline").Contains(node.Data, StringComparison.Ordinal))
            await RunAsync("kill", ["-KILL", .. ChildrenOf(pid).Append(pid).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture))], mayFail: true);
        await keeper.WaitForExitAsync();
        node.Keeper = null;
        NpgsqlConnection.ClearAllPools();
    }

    /// <summary>Starts a killed node's keeper again; it rejoins as a standby (or resumes as the primary).</summary>
    public void Restart(Node node)
    {
        // The killed keeper and server may linger as zombies (nothing here reaps them) that their pid files still
        // name; they are known dead, so their pid files go.
        File.Delete(Path.Combine(RuntimeDirectory, "pg_autoctl" + node.Data, "pg_autoctl.pid"));
        File.Delete(Path.Combine(node.Data, "postmaster.pid"));
        Start(node);
    }

    private string RuntimeDirectory => Path.Combine(_directory, "run");

    /// <summary>The state the monitor last heard from <paramref name="node"/> ("primary", "secondary", "wait_primary" …), when it is the one assigned.</summary>
    public string? StateOf(Node node)
        => Query(_monitorPort, "pg_auto_failover", $"SELECT reportedstate::text FROM pgautofailover.node WHERE nodename = '{node.Name}' AND reportedstate = goalstate") as string;

    /// <summary>
    /// Starts every node a test left killed and waits until both nodes of every shard are back in step: a writable
    /// primary and a secondary, as assigned.
    /// </summary>
    public Task SettleAsync()
    {
        foreach (Node node in _nodes.Where(n => n.Keeper is null))
            Restart(node);
        return WaitAsync(
            () => HurryBaseBackups() && Enumerable.Range(0, ShardCount).All(s => PrimaryOf(s) is not null
                && _nodes.Where(n => n.Shard == s).Select(StateOf).Order().SequenceEqual(["primary", "secondary"])),
            "every shard to have a primary and a secondary", seconds: 120);
    }

    /// <summary>
    /// A node that cannot rewind after it lost its primacy copies the new primary afresh (pg_basebackup), which
    /// first waits for a spread checkpoint of up to minutes; a checkpoint asked for now ends that wait.
    /// </summary>
    private bool HurryBaseBackups()
    {
        foreach (Node node in _nodes.Where(n => n.Keeper is not null))
        {
            if (Query(node.Port, "postgres", "SELECT NOT pg_is_in_recovery()") is true)
                Query(node.Port, "postgres", "CHECKPOINT");
        }
        return true;
    }

    /// <summary>Each node's reported and assigned state as the monitor sees them, and the last lines of an unhealthy node's log (for a failure's message).</summary>
    public string Describe() => string.Join("; ", _nodes.Select(n =>
    {
        string state = Query(_monitorPort, "pg_auto_failover",
            $"SELECT reportedstate || ' -> ' || goalstate || CASE WHEN health = 1 THEN '' ELSE ' (unhealthy)' END FROM pgautofailover.node WHERE nodename = '{n.Name}'") as string ?? "?";
        string log = Path.Combine(_directory, n.Name + ".log");
        string tail = state.Contains("unhealthy", StringComparison.Ordinal) && File.Exists(log)
            ? " [" + string.Join(" | ", File.ReadLines(log).TakeLast(4)) + "]" : "";
        return $"{n.Name}: {state}{(n.Keeper is null ? ", stopped" : "")}{tail}";
    }));

    public async Task DisposeAsync()
    {
        foreach (Node node in _nodes)
            await KillAsync(node);
        if (_monitor is { HasExited: false })
            await RunAsync("kill", ["-KILL", "--", "-" + _monitor.Id]);
        NpgsqlConnection.ClearAllPools();
        if (_directory.Length > 0)
            Directory.Delete(_directory, recursive: true);
    }

    private void Start(Node node) => node.Keeper = StartKeeper(node.Data, node.Name);

    /// <summary>A keeper in a process group of its own (setsid), so that killing the group takes its server too; its log beside its data.</summary>
    private Process StartKeeper(string data, string name)
    {
        var start = new ProcessStartInfo("setsid");
        foreach (string arg in (string[])["sh", "-c", "exec \"$@\" >>\"$0\" 2>&1", Path.Combine(_directory, name + ".log"), .. AsOwner(["pg_autoctl", "run", "--pgdata", data])])
            start.ArgumentList.Add(arg);
        return Process.Start(start) ?? throw new InvalidOperationException("setsid did not start");
    }

    private Task AutoctlAsync(string[] args)
    {
        string[] command = AsOwner(["pg_autoctl", .. args]);
        return RunAsync(command[0], command[1..]);
    }

    /// <summary>As root, pg_autoctl and PostgreSQL run as the postgres account; each cluster has its own config folders.</summary>
    private string[] AsOwner(string[] command)
    {
        string[] env = ["env", $"XDG_CONFIG_HOME={_directory}/config", $"XDG_DATA_HOME={_directory}/share",
            $"XDG_RUNTIME_DIR={RuntimeDirectory}", $"PATH={_bin}:/usr/bin:/bin"];
        return IsRoot ? ["runuser", "-u", "postgres", "--", .. env, .. command] : [.. env, .. command];
    }

    private async Task RunAsync(string file, string[] args, bool mayFail = false)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        await output;
        if (process.ExitCode != 0 && !mayFail)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {process.ExitCode}:\n{errors}");
    }

    private static object? Query(int port, string database, string sql)
    {
        try
        {
            using var connection = new NpgsqlConnection($"Host=127.0.0.1;Port={port};Username=postgres;Database={database};Timeout=2;Pooling=false");
            connection.Open();
            using var command = new NpgsqlCommand(sql, connection);
            return command.ExecuteScalar();
        }
        catch (Exception e) when (e is NpgsqlException or SocketException or TimeoutException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Polls <paramref name="done"/> on the wall clock: these are real servers starting and taking over.</summary>
    private async Task WaitAsync(Func<bool> done, string what, int seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds))
                throw new TimeoutException($"Waited {seconds} s for {what}; {Describe()}.");
            await Task.Delay(200);
        }
    }

    /// <summary>The processes whose parent is <paramref name="pid"/> (from /proc).</summary>
    private static IEnumerable<int> ChildrenOf(int pid)
    {
        foreach (string stat in Directory.EnumerateDirectories("/proc").Select(d => Path.Combine(d, "stat")))
        {
            string text;
            try
            {
                text = File.ReadAllText(stat);
            }
            catch (IOException)
            {
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                continue;
            }
            // "pid (name) state ppid …": the name may hold spaces, so read after its closing parenthesis.
            string[] rest = text[(text.LastIndexOf(')') + 2)..].Split(' ');
            if (rest.Length > 1 && int.TryParse(rest[1], out int parent) && parent == pid && int.TryParse(text[..text.IndexOf(' ')], out int child))
                yield return child;
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string Port(int port) => port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsRoot => Environment.UserName == "root";

    private static string? PostgresBin()
    {
        const string bin = "/usr/lib/postgresql/15/bin";
        return File.Exists(Path.Combine(bin, "pg_ctl")) ? bin : null;
    }

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
