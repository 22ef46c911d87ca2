/*
 * Measures two ways of telling another party about a write, one after the other in a PostgreSQL
 * schema made for the run and dropped at its end. The first part starts two server nodes in this
 * process and times a write on one until a listener on the other's replica fires, in both
 * directions. The second times a commit with a notification until a second connection has read the
 * new row. Both send one write at a time, discard a first tenth as warm-up and hand their
 * latencies to the same report.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Vantelo.Cluster.Hosting;
using Vantelo.Cluster.Tree;
using Vantelo.Protocol.Tree;
using Vantelo.Server.Hosting;

namespace Vantelo.Benchmarks.Cluster;

/// <summary>
/// How long a write made on one node takes to reach a listener on another, through the shared tree's owner, next to
/// the two PostgreSQL round trips the change-log design would cost (a commit with NOTIFY, then the reader's SELECT).
/// </summary>
/// <remarks>
/// Run with <c>cluster-fanout --postgres connection [--writes N]</c>: two nodes in this process on a fresh schema.
/// Each write waits for the other node's listener before the next, so the figures are one write's latency.
/// </remarks>
internal static class ClusterFanOutBench
{
    public const string Command = "cluster-fanout";

    public static int Run(string[] args)
    {
        // The option wins over the environment variable; with neither, the run stops before it has
        // created anything.
        var postgres = Option(args, "--postgres") ?? Environment.GetEnvironmentVariable("VANTELO_POSTGRES")
            ?? throw new ArgumentException("--postgres names the database to create a schema in");
        var writes = int.Parse(Option(args, "--writes") ?? "2000", CultureInfo.InvariantCulture);
        // The "N" format gives 32 hex digits without dashes, so the name can be joined into the
        // SQL unquoted.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        Admin(postgres, "CREATE SCHEMA " + schema);
        try
        {
            // With the search path set, unqualified table names resolve to the new schema, so the
            // final DROP ... CASCADE removes the tables created there.
            var connection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
            // The parts run in turn, so neither adds load to the other's figures.
            RunNodesAsync(connection, writes).GetAwaiter().GetResult();
            RunNotifyAsync(connection, writes).GetAwaiter().GetResult();
        }
        finally
        {
            Admin(postgres, "DROP SCHEMA " + schema + " CASCADE");
        }
        return 0;
    }

    private static async Task RunNodesAsync(string connection, int writes)
    {
        var dirs = new[] { Directory.CreateTempSubdirectory("vantelo-bench-node"), Directory.CreateTempSubdirectory("vantelo-bench-node") };
        var nodes = new List<VanteloServer>();
        try
        {
            foreach (var dir in dirs)
            {
                nodes.Add(await VanteloServer.StartAsync(new ServerOptions
                {
                    DataDirectory = dir.FullName,
                    TreeInMemory = true,
                    RunGameServer = false,
                    Cluster = new ClusterSettings
                    {
                        ConnectionString = connection,
                        Port = FreePort(),
                        SharedTree = new SharedTreeSettings { ConnectionString = connection },
                    },
                }, "http://127.0.0.1:0"));
            }
            var trees = new List<ClusterTree>();
            foreach (var node in nodes)
            {
                var address = node.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress.ToParsableString();
                trees.Add(await ClusterTree.StartAsync(node.Services.GetRequiredService<IGrainFactory>(), address));
            }
            var path = TreePath.Parse("Bench/stream");
            foreach (var tree in trees)
            {
                // Both mirrors follow the parent path before the first write, because the
                // listeners below are attached to a mirror's local replica.
                await tree.Mirror.FollowAsync(path);
            }
            // The owner lives on one of the two nodes: one direction writes where it lives, the other through it.
            for (var (from, to) = (0, 1); from < 2; (from, to) = (from + 1, to - 1))
            {
                // The loop runs as (0, 1), then (1, 0), and ends at from = 2; each direction gets
                // its own list and report.
                var latencies = new List<double>(writes);
                var written = trees[from];
                // With 2000 writes this makes 2200 passes, of which the first 200 are not
                // recorded.
                for (var i = 0; i < writes + writes / 10; i++)
                {
                    // Without this option the rest of the loop could run inline inside the
                    // listener's callback, on the thread that delivers the change.
                    var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                    // A new key for each write, with the writing node's digit in front so the two
                    // directions never share one: node 1's write 42 goes to "1000042".
                    var key = from.ToString(CultureInfo.InvariantCulture) + i.ToString("D6", CultureInfo.InvariantCulture);
                    using var listener = trees[to].Mirror.Replica.Server.ListenValue(path.Child(key), v =>
                    {
                        // A null means the key has no value yet, so it must not count as the
                        // write's arrival.
                        if (v is not null)
                        {
                            seen.TrySetResult();
                        }
                    });
                    var start = TimeProvider.System.GetTimestamp();
                    await written.SetAsync(path.Child(key), TreeValue.Of(i));
                    // The time ends when both the write has returned and the listener has fired,
                    // whichever is later.
                    await seen.Task;
                    if (i >= writes / 10)
                    {
                        latencies.Add(TimeProvider.System.GetElapsedTime(start).TotalMicroseconds);
                    }
                }
                Report($"node {from} writes, node {to} listens (through the owner)", latencies);
            }
            foreach (var tree in trees)
            {
                tree.Dispose();
            }
        }
        finally
        {
            // Nodes stop before their data directories are deleted.
            foreach (var node in nodes)
            {
                await node.DisposeAsync();
            }
            foreach (var dir in dirs)
            {
                dir.Delete(recursive: true);
            }
        }
    }

    private static async Task RunNotifyAsync(string connection, int writes)
    {
        await using var writer = new NpgsqlConnection(connection);
        await using var reader = new NpgsqlConnection(connection);
        await writer.OpenAsync();
        await reader.OpenAsync();
        await Execute(writer, "CREATE TABLE changes (seq bigint PRIMARY KEY, writes bytea NOT NULL)");
        // PostgreSQL notifies only sessions already listening, so this must come before the first
        // commit or the first wait could hang.
        await Execute(reader, "LISTEN tree_changes");
        var payload = new byte[64];
        var latencies = new List<double>(writes);
        await using var read = new NpgsqlCommand("SELECT writes FROM changes WHERE seq > $1 ORDER BY seq", reader);
        read.Parameters.Add(new NpgsqlParameter { Value = 0L });
        // Counts from 1 so that "seq > i - 1" selects just the new row: pass 5 asks for seq > 4.
        for (var i = 1; i <= writes + writes / 10; i++)
        {
            var start = TimeProvider.System.GetTimestamp();
            await using (var transaction = await writer.BeginTransactionAsync())
            {
                // One round trip, as the change log would send it.
                await using var batch = new NpgsqlBatch(writer, transaction);
                var insert = new NpgsqlBatchCommand("INSERT INTO changes VALUES ($1, $2)");
                insert.Parameters.AddWithValue((long)i);
                insert.Parameters.AddWithValue(payload);
                var notify = new NpgsqlBatchCommand("SELECT pg_notify('tree_changes', $1::text)");
                notify.Parameters.AddWithValue((long)i);
                batch.BatchCommands.Add(insert);
                batch.BatchCommands.Add(notify);
                await batch.ExecuteNonQueryAsync();
                await transaction.CommitAsync();
            }
            // PostgreSQL delivers the notification only after the commit, so the row is visible to
            // the SELECT that follows.
            await reader.WaitAsync();
            read.Parameters[0].Value = (long)(i - 1);
            await using (var rows = await read.ExecuteReaderAsync())
            {
                // Reads to the end so the timing includes receiving the rows.
                while (await rows.ReadAsync())
                {
                }
            }
            if (i > writes / 10)
            {
                latencies.Add(TimeProvider.System.GetElapsedTime(start).TotalMicroseconds);
            }
        }
        Report("PostgreSQL change log: commit with NOTIFY, the listener's SELECT", latencies);
    }

    private static void Report(string what, List<double> latencies)
    {
        latencies.Sort();
        // Takes the sorted value at q times the count, cut to a whole index and capped at the
        // last: of 2000 samples, p50 is index 1000 and p99 index 1980.
        var p = (double q) => latencies[(int)Math.Min(latencies.Count - 1, q * latencies.Count)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {latencies.Count} writes, p50 {p(0.5):F0} us, p99 {p(0.99):F0} us, mean {latencies.Average():F0} us"));
    }

    private static async Task Execute(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Opens its own connection from the caller's string, without the search path of the benchmark
    /// schema.
    /// </summary>
    private static void Admin(string connection, string sql)
    {
        using var db = new NpgsqlConnection(connection);
        db.Open();
        using var command = new NpgsqlCommand(sql, db);
        command.ExecuteNonQuery();
    }

    private static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        // Null when the name is missing or is the last argument with no value after it.
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; disposing the listener on return releases it
        // for the node to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
