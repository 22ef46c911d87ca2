/*
 * Applies the membership schema to a PostgreSQL test store from several tasks at once and once
 * more afterwards, then reads back the query keys it stored. It shows that applying the schema is
 * safe to race and to repeat.
 */
using Npgsql;
using Vantelo.Cluster.Membership;
using Vantelo.Testing.Backend;

namespace Vantelo.Cluster.Tests.Membership;

public sealed class MembershipSchemaTests
{
    /// <summary>Every statement the clustering provider looks up by key.</summary>
    private static readonly string[] ProviderKeys =
    [
        "CleanupDefunctSiloEntriesKey", "CleanupDefunctSiloEntryKey", "DeleteMembershipTableEntriesKey", "GatewaysQueryKey",
        "InsertMembershipKey", "InsertMembershipVersionKey", "MembershipReadAllKey", "MembershipReadRowKey",
        "UpdateIAmAlivetimeKey", "UpdateMembershipKey",
    ];

    [Fact]
    public async Task NodesStartingTogetherAndAgainLeaveOneCompleteSchema()
    {
        using var database = TestTreeStore.Create(TreeStoreKind.Postgres);
        var connection = database.ConnectionString!;

        // Task.Run starts the four calls on pool threads so they can overlap, as nodes starting
        // together would. An exception in one of them fails the test here.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => MembershipSchema.ApplyAsync(connection, TestContext.Current.CancellationToken))));
        await MembershipSchema.ApplyAsync(connection, TestContext.Current.CancellationToken);

        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync(TestContext.Current.CancellationToken);
        await using var command = new NpgsqlCommand("SELECT QueryKey FROM OrleansQuery ORDER BY QueryKey", db);
        await using var reader = await command.ExecuteReaderAsync(TestContext.Current.CancellationToken);
        var keys = new List<string>();
        while (await reader.ReadAsync(TestContext.Current.CancellationToken))
        {
            keys.Add(reader.GetString(0));
        }
        // Compares whole sorted lists, so a missing, an extra or a repeated key fails;
        // ProviderKeys needs no particular order.
        Assert.Equal(ProviderKeys.Order(StringComparer.Ordinal), keys);
    }
}
