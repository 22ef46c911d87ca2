/*
 * Checks command-line parsing through both outputs of Parse: good arguments give a result with a
 * null error, and bad ones give a null result with an error text that contains the usage.
 */
namespace Vantelo.App.Tests;

public class AppArgumentsTests
{
    [Fact]
    public void NoArgumentsRunTheEmbeddedGameOnAPortraitScreen()
    {
        var options = AppArguments.Parse([], out var error);

        Assert.Null(error);
        // The optional values left out of this constructor call keep their defaults, so parsing
        // must leave them alone too.
        Assert.Equal(new AppArguments(1080, 1920, null, null), options);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = AppArguments.Parse(["--server", "ws://127.0.0.1:8650", "--screen", "720x1280", "--frames", "30", "--screenshot", "a.png"], out _);

        Assert.Equal(new AppArguments(720, 1280, 30, "a.png", "ws://127.0.0.1:8650"), options);
        Assert.True(AppArguments.Parse(["--gallery"], out _)!.Gallery);
        // A relative directory is resolved to a full path during parsing.
        Assert.Equal(Path.GetFullPath("saves"), AppArguments.Parse(["--data", "saves"], out _)!.DataDirectory);
    }

    /// <summary>
    /// The last two rows pair --data with --server and use an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--server", "http://127.0.0.1:8650")]
    [InlineData("--server", "127.0.0.1:8650")]
    [InlineData("--server")]
    [InlineData("--screen", "720")]
    [InlineData("--screen", "50x50")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--screenshot")]
    [InlineData("--data", "x", "--server", "ws://h:1")]
    [InlineData("--fullscreen")]
    public void BadArgumentsAreRefusedWithTheUsage(params string[] args)
    {
        Assert.Null(AppArguments.Parse(args, out var error));
        Assert.Contains(AppArguments.Usage, error);
    }
}
