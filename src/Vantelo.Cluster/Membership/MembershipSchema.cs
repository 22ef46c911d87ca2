using System.Reflection;
using Npgsql;

namespace Vantelo.Cluster.Membership;

/// <summary>The tables, functions and statements the cluster's membership lives in, created or brought up to date at a node's start.</summary>
/// <remarks>
/// Every statement is idempotent and the whole runs as one transaction under an advisory lock, so nodes starting at
/// the same moment neither race each other's <c>CREATE OR REPLACE</c> nor see half a schema. The objects go into the
/// first schema of the connection's search path.
/// </remarks>
public static class MembershipSchema
{
    /// <summary>The scripts in the order they apply: the query table first, then what the clustering provider reads from it.</summary>
    public static readonly IReadOnlyList<string> Scripts = ["postgresql-main.sql", "postgresql-clustering.sql"];

    private const string LockKey = "vantelo cluster schema";

    /// <summary>Applies every script to the database <paramref name="connectionString"/> names.</summary>
    public static async Task ApplyAsync(string connectionString, CancellationToken cancel = default)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtext($1))", connection, transaction))
        {
            lockCommand.Parameters.AddWithValue(LockKey);
            await lockCommand.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        foreach (var script in Scripts)
        {
            await using var command = new NpgsqlCommand(Read(script), connection, transaction);
            await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>The text of one embedded script.</summary>
    public static string Read(string script)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(script)
            ?? throw new InvalidOperationException("The membership script " + script + " is not built into this assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
