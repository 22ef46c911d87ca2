/*
 * Runs the hand export against a real embedded backend in a temporary profile folder.
 * SignInWithHandsAsync first opens that backend, creates a player, stores hands for him and closes
 * it again; RunAsync then starts the command on the same profile, which has to find the sign-in
 * and the hands there. The tests compare the exit code, the written files, the summary on the
 * output and the progress bar on the error writer. Other tests cover a profile without a player
 * and the parsing of the switch.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Vantelo.Engine;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Timing;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.Storage;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.HandHistory;

namespace Vantelo.App.Tests;

/// <summary>`--export-hands` end to end: the desktop's embedded backend in a profile folder, a player signed in there, hands the server stored.</summary>
public sealed class HandExportCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's sign-in
    /// or exported files.
    /// </summary>
    private readonly TempDirectory profile = new("vantelo-export");

    public void Dispose() => profile.Dispose();

    [Fact]
    public async Task Every_stored_hand_of_the_signed_in_player_is_written_once_with_a_bar_and_a_summary()
    {
        var uid = await SignInWithHandsAsync(handsStored: 2, ghostEntry: true);
        var folder = Path.Combine(profile.Path, "exported");

        var (code, output, bar) = await RunAsync("--profile", profile.Path, "--export-hands", folder);

        Assert.Equal(0, code);
        var files = Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, files.Count);
        // The name ends in the transaction id, here "txn-1" or "txn-2"; the pattern takes a single
        // digit, so storing ten or more hands would need a wider one.
        Assert.All(files, f => Assert.Matches(@"vantelo-\d{8}-\d{6}-nlh-txn-\d\.phh$", f));
        foreach (var file in files)
        {
            var hand = PhhReader.Read(File.ReadAllText(file));
            Assert.Equal(["Rex", "Erin"], hand.Players);
            // Only Erin's cards were stored, so Rex's stay unknown as "????", while her "SA" and
            // "DK" are written rank first as "AsKd".
            Assert.Equal(["????", "AsKd"], hand.Holes);
        }
        // Three are found, the two recorded hands and the ghost entry, because the count is of
        // list entries before their records are looked up.
        Assert.Contains("3 stored hands of erin@example.org found; in " + Path.GetFullPath(folder), output, StringComparison.Ordinal);
        Assert.Contains("  2 written\n", output, StringComparison.Ordinal);
        // The ghost is reported with its reason and does not turn the exit code into a failure.
        Assert.Contains("  1 skipped\n    ghost: " + Vantelo.Client.HandHistory.PlayerHandsExport.NoRecordReason, output, StringComparison.Ordinal);
        // Each redraw starts with a carriage return to overwrite the line before. The bar ends at
        // 3 of 3, so a skipped hand counts as progress too, and only the end adds a line break.
        Assert.EndsWith("\r" + TerminalProgressBar.Line(3, 3, "hands") + Environment.NewLine, bar, StringComparison.Ordinal);
        Assert.Contains("\r" + TerminalProgressBar.Line(0, 3, "hands"), bar, StringComparison.Ordinal);
        _ = uid;

        // Again into the same folder: the files are there, nothing is written over.
        var stamp = files.Select(File.GetLastWriteTimeUtc).ToList();
        (code, output, _) = await RunAsync("--profile", profile.Path, "--export-hands", folder);
        Assert.Equal(0, code);
        Assert.Contains("  0 written\n  2 already there", output, StringComparison.Ordinal);
        // Unchanged write times show that the files were left alone, which equal contents would
        // not.
        Assert.Equal(stamp, files.Select(File.GetLastWriteTimeUtc));
    }

    [Fact]
    public async Task Without_a_signed_in_player_nothing_is_written_and_the_player_is_told_how_to_sign_in()
    {
        var folder = Path.Combine(profile.Path, "exported");

        var error = new StringWriter();
        // The error writer must hold the message and nothing else, so the run is not interactive.
        var code = await HandExportCommand.RunAsync(Arguments("--profile", profile.Path, "--export-hands", folder), new StringWriter(), error, interactive: false);

        Assert.Equal(HandExportCommand.NotSignedInExitCode, code);
        Assert.Equal(HandExportCommand.NotSignedInMessage + Environment.NewLine, error.ToString());
        // The folder may be created only once a signed-in player is found.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_switch_takes_a_folder_and_does_not_go_with_the_gallery()
    {
        Assert.Equal(Path.GetFullPath("hands"), AppCommandLine.Parse(["--export-hands", "hands"]).Arguments!.ExportHands);
        var refused = AppCommandLine.Parse(["--export-hands", "hands", "--gallery"]);
        Assert.Null(refused.Arguments);
        Assert.Equal(AppCommandLine.UsageExitCode, refused.ExitCode);
        Assert.Contains("--export-hands", AppCommandLine.Usage(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Only for command lines that parse: a refused one has null Arguments.
    /// </summary>
    private static AppArguments Arguments(params string[] args) => AppCommandLine.Parse(args).Arguments!;

    /// <summary>
    /// Runs interactively so that the bar is drawn. Line endings of the output become "\n" to match
    /// the expected texts on every platform, but the bar's text stays raw because its carriage
    /// returns are checked.
    /// </summary>
    private static async Task<(int Code, string Output, string Bar)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await HandExportCommand.RunAsync(Arguments(args), output, error, interactive: true);
        return (code, output.ToString().ReplaceLineEndings("\n"), error.ToString());
    }

    /// <summary>Signs a player in on the profile's embedded backend, as the game's login does, and has the server store his hands.</summary>
    private async Task<string> SignInWithHandsAsync(int handsStored, bool ghostEntry)
    {
        var folders = AppFolders.For(profile.Path, null);
        var loop = new GameLoop(new TimeProviderClock(TimeProvider.System), new NullRenderer());
        // Disposed when the method returns, so the backend is closed before the command opens the
        // same data folder.
        using var game = await EmbeddedGame.OpenAsync(folders.Data, loop);
        var signingIn = game.Platform.Auth.CreateUserWithEmailAndPasswordAsync("erin@example.org", "a-long-secret-1");
        // No game loop runs here, so the test itself drains the main-thread queue until the
        // sign-in completes; a plain await could wait for work that nobody runs. The yield lets
        // other tasks go on in between.
        while (!signingIn.IsCompleted)
        {
            loop.MainThread.Drain();
            await Task.Yield();
        }
        var uid = (await signingIn).UserId;
        var recorder = new HandRecorder(new TreeDbGameTree(game.Tree.Server), NullLogger.Instance);
        for (var n = 1; n <= handsStored; n++)
        {
            // Hands are a minute apart: hand 1 is 60,000 ms after the base time, hand 2 is 120,000
            // ms.
            await recorder.RecordAsync(new StoredHand("txn-" + n, "deal-" + n, 2, 1000, 1_767_225_600_000 + (n * 60_000), [new StoredPlayer(uid, "s1", "Erin", new HoleCards("SA", "DK"), 1)], Gamelog(uid)));
        }
        if (ghostEntry)
        {
            // Adds just the entry in the player's list; no hand is recorded under "txn-gone",
            // which is the case the export has to skip.
            game.Tree.Server.Set(PlayerPaths.Hands(uid) + "/ghost", TreeValue.Map(("timestamp", TreeValue.Of(1_767_300_000_000L)), ("txn_id", TreeValue.Of("txn-gone"))));
        }
        return uid;
    }

    /// <summary>Heads-up, the player on the button folds his small blind.</summary>
    private static List<TreeValue> Gamelog(string uid)
    {
        // The amounts have to agree: blinds of 10 and 20 leave stacks of 990 and 980 and make a
        // pot of 30, which Rex wins, 10 more than his own blind.
        GameMessage[] messages =
        [
            new JoiningMessage("s1", new PlayerRecord("Erin", uid)),
            new JoiningMessage("s2", new PlayerRecord("Rex", Type: PlayerRecord.BotType)),
            new StartGameMessage(1000, "s1", "deal", new BlindPost("s1", 10, 990), new BlindPost("s2", 20, 980)),
            new CurrentNextMessage(null, "s1", 30),
            new CurrentNextMessage(new TurnAction("s1", ActionNames.Fold, 10, 990), null, 30),
            new GameOverMessage([new WinnerRecord("s2", 30, 10, "Everybody else folded", null)], GameOverMessage.PotStealFlag, null, 30, null, null, null),
        ];
        // The index serves as the sequence number and as the offset in milliseconds, so the
        // entries keep their order by either: the last of the six has index 5 and comes 5 ms after
        // the first.
        return [.. messages.Select((m, i) => new GameStreamEntry(m, i, 1_767_225_600_000 + i).ToTree())];
    }
}
