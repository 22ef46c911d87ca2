/*
 * Feeds command-line arguments and an optional JSON file through the server's own option reading
 * and checks the history budget that comes out. Read builds the configuration in a temporary
 * directory; the first test then opens a backend with the options to see the value arrive at the
 * database.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Vantelo.Server.Hosting;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Hosting;

/// <summary>Settings read from the command line and the settings file reach what they configure.</summary>
public sealed class ServerSettingsTests
{
    /// <summary>
    /// Megabytes become bytes by a shift of 20, so 8 gives 8,388,608. The third case has both
    /// sources and the command line wins; the last has neither and gets the default of 64.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--historyBudgetMegabytes", "8" }, null, 8L << 20)]
    [InlineData(new string[0], "{ \"historyBudgetMegabytes\": 512 }", 512L << 20)]
    [InlineData(new[] { "--historyBudgetMegabytes", "2" }, "{ \"historyBudgetMegabytes\": 512 }", 2L << 20)]
    [InlineData(new string[0], null, 64L << 20)]
    public async Task The_history_budget_reaches_the_tree_database(string[] args, string? settings, long expected)
    {
        using var directory = new TempDirectory("vantelo-settings");
        var options = Read(directory.Path, args, settings) with { TreeInMemory = true, RunGameServer = false, Time = new FakeTimeProvider() };
        Assert.Equal(expected, options.HistoryBudgetBytes);
        using var host = await BackendHost.OpenAsync(options, NullLoggerFactory.Instance);
        Assert.Equal(expected, host.Database.HistoryBudgetBytes);
    }

    /// <summary>
    /// Zero, a negative number, a unit and a fraction are all refused, and the message must name
    /// the setting.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("64MB")]
    [InlineData("1.5")]
    public void A_history_budget_that_is_not_a_whole_number_of_megabytes_stops_the_server(string text)
    {
        using var directory = new TempDirectory("vantelo-settings");
        var error = Assert.Throws<ArgumentException>(() => Read(directory.Path, ["--historyBudgetMegabytes", text], null));
        Assert.Contains(ServerOptions.HistoryBudgetKey, error.Message, StringComparison.Ordinal);
    }

    private static ServerOptions Read(string directory, string[] args, string? settings)
    {
        var builder = new ConfigurationBuilder();
        if (settings is not null)
        {
            var file = Path.Combine(directory, "settings.json");
            File.WriteAllText(file, settings);
            builder.AddJsonFile(file);
        }
        // Later sources override earlier ones, so the command line has to be added after the file.
        return VanteloServer.OptionsFrom(builder.AddCommandLine([.. args, "--data", directory]).Build());
    }
}
