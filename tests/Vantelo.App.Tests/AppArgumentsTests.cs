/*
 * Checks how the desktop app turns its command line into settings. AppArguments.Parse is called
 * directly for the values of accepted options, while AppCommandLine.Parse gives the outcome around
 * them: arguments to run with, or none plus an exit code and a text to print. The last test turns
 * to AppFolders, which derives the data, config and state folders from a profile.
 */
namespace Vantelo.App.Tests;

public class AppArgumentsTests
{
    [Fact]
    public void NoArgumentsRunTheEmbeddedGameOnAPortraitScreen()
    {
        var options = AppArguments.Parse([], out var error);

        Assert.Null(error);
        // The whole object is compared, so an option missing from this constructor call must come
        // back at its default too.
        Assert.Equal(new AppArguments(1080, 1920, null, null), options);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = AppArguments.Parse(["--server", "ws://127.0.0.1:8650", "--screen", "720x1280", "--frames", "30", "--screenshot", "a.png"], out _);

        Assert.Equal(new AppArguments(720, 1280, 30, "a.png", "ws://127.0.0.1:8650"), options);
        Assert.True(AppArguments.Parse(["--gallery"], out _)!.Gallery);
        // A relative folder comes back absolute, resolved against the current directory, so the
        // expected value goes through GetFullPath as well.
        Assert.Equal(Path.GetFullPath("saves"), AppArguments.Parse(["--data", "saves"], out _)!.DataDirectory);
        // --profile goes together with --server, whereas --data with --server is refused below
        // with a hint to use --profile.
        Assert.Equal(Path.GetFullPath("one"), AppArguments.Parse(["--profile", "one", "--server", "wss://h:1"], out _)!.Profile);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--screen", "720x1280", "--help")]
    public void HelpPrintsTheUsageOfEveryOptionAndSucceeds(params string[] args)
    {
        var outcome = AppCommandLine.Parse(args);

        Assert.Null(outcome.Arguments);
        Assert.Equal(0, outcome.ExitCode);
        foreach (var option in new[] { "--server", "--data", "--profile", "--gallery", "--screen", "--frames", "--screenshot", "ws://HOST:PORT", "WIDTHxHEIGHT" })
        {
            Assert.Contains(option, outcome.Text);
        }
        // "(1080, 1920)" is how a C# tuple prints, so the default screen size must not reach the
        // usage text in that raw form.
        Assert.DoesNotContain("(1080, 1920)", outcome.Text);
    }

    [Fact]
    public void VersionPrintsAndEndsWithoutStartingTheGame()
    {
        var outcome = AppCommandLine.Parse(["--version"]);

        Assert.Null(outcome.Arguments);
        Assert.Equal(0, outcome.ExitCode);
        Assert.NotEmpty(outcome.Text.Trim());
    }

    /// <summary>
    /// The first string of a row is the expected part of the message, the rest is the command line.
    /// A lone "--server" or "--screenshot" lacks its value, and "50x9000" breaks both bounds: 50 is
    /// under 100 and 9000 over 8192.
    /// </summary>
    [Theory]
    [InlineData("'http://x' is no server address for --server: give ws://HOST:PORT", "--server", "http://x")]
    [InlineData("'127.0.0.1:8650' is no server address", "--server", "127.0.0.1:8650")]
    [InlineData("--server", "--server")]
    [InlineData("'abc' is no screen size for --screen: give WIDTHxHEIGHT", "--screen", "abc")]
    [InlineData("'720' is no screen size", "--screen", "720")]
    [InlineData("'10x10' is outside the screen sizes --screen allows: each side from 100 to 8192 pixels", "--screen", "10x10")]
    [InlineData("'50x9000' is outside", "--screen", "50x9000")]
    [InlineData("'abc' is no frame count for --frames: give a whole number from 1 up", "--frames", "abc")]
    [InlineData("'0' is no frame count", "--frames", "0")]
    [InlineData("'-3' is no frame count", "--frames", "-3")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("use --profile DIR", "--data", "x", "--server", "ws://h:1")]
    [InlineData("--fullscreen", "--fullscreen")]
    public void ABadValueIsNamedWithWhatIsAllowed(string expected, params string[] args)
    {
        var outcome = AppCommandLine.Parse(args);

        Assert.Null(outcome.Arguments);
        Assert.Equal(AppCommandLine.UsageExitCode, outcome.ExitCode);
        Assert.Contains(expected, outcome.Text);
        Assert.Contains("--help", outcome.Text);
    }

    [Fact]
    public void AProfileKeepsEachDesktopsFilesApart()
    {
        var one = AppFolders.For(Path.GetFullPath("one"), null);
        var two = AppFolders.For(Path.GetFullPath("two"), null);

        Assert.Equal(Path.GetFullPath(Path.Combine("one", "data")), one.Data);
        Assert.StartsWith(Path.GetFullPath("one"), one.Config);
        Assert.StartsWith(Path.GetFullPath("one"), one.State);
        // No folder of one profile may equal a folder of the other, even of a different kind.
        Assert.Empty(new[] { one.Data, one.Config, one.State }.Intersect([two.Data, two.Config, two.State]));
        // An explicit data folder wins over the profile's own "data" folder.
        Assert.Equal(Path.GetFullPath("saves"), AppFolders.For(Path.GetFullPath("one"), Path.GetFullPath("saves")).Data);
    }
}
