using Microsoft.Data.Sqlite;

namespace Vantelo.Testing.Backend;

/// <summary>Reads a closed tree store's database file directly, to see what is on disk.</summary>
public static class StoreRows
{
    /// <summary>The first column of every row <paramref name="sql"/> selects; by default the paths of the stored rows, in order.</summary>
    public static List<string> Read(string databaseFile, string sql = "SELECT path FROM nodes ORDER BY path")
    {
        using var connection = new SqliteConnection("Data Source=" + databaseFile + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }
        return rows;
    }
}
