using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.HandHistory;
using Vantelo.Engine;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Timing;

namespace Vantelo.App;

/// <summary>`--export-hands DIR`: writes every stored hand of the player signed in on this desktop into DIR as hand-history files, without a window.</summary>
/// <remarks>
/// It opens the same backend the game would (the embedded one in the profile's data folder, or the server given with
/// --server) and acts for the session the game keeps, so nobody signs in here. The log goes to the log file only,
/// leaving the terminal to the progress bar and the summary.
/// </remarks>
public static class HandExportCommand
{
    public const int NotSignedInExitCode = 1;
    public const int NoBackendExitCode = 1;

    public const string NotSignedInMessage = "Nobody is signed in on this desktop: start the game, sign in, and export again.";
    public const string NoBackendMessage = "The game's data could not be opened; the log file says why.";

    /// <summary>How long a server joined with --server has to confirm the kept sign-in.</summary>
    public static readonly TimeSpan SignInWait = TimeSpan.FromSeconds(10);

    public static async Task<int> RunAsync(AppArguments options, TextWriter output, TextWriter error, bool interactive, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var folder = options.ExportHands ?? throw new ArgumentException("no export folder was asked for", nameof(options));
        time ??= TimeProvider.System;
        var folders = options.Folders();
        var previousLog = Log.Sink;
        using var logFile = OpenLog(folders.State, time);
        try
        {
            return await ExportAsync(options, folder, folders, output, error, interactive, time).ConfigureAwait(false);
        }
        finally
        {
            Log.Sink = previousLog;
        }
    }

    private static async Task<int> ExportAsync(AppArguments options, string folder, AppFolders folders, TextWriter output, TextWriter error, bool interactive, TimeProvider time)
    {
        var loop = new GameLoop(new TimeProviderClock(time), new NullRenderer());
        using var backend = await Pump(loop, GameBackend.StartAsync(options.Server, folders.Data, loop), time).ConfigureAwait(false);
        if (backend is null)
        {
            error.WriteLine(NoBackendMessage);
            return NoBackendExitCode;
        }
        // The embedded backend knows the kept sign-in at once; a server confirms it once connected.
        var auth = backend.Ports.Auth;
        var signedIn = options.Server is null ? auth.CurrentUser : await Pump(loop, WaitForUser(auth, time), time).ConfigureAwait(false);
        if (signedIn is not { } user)
        {
            error.WriteLine(NotSignedInMessage);
            return NotSignedInExitCode;
        }
        var database = backend.Ports.App.GetDatabase(BackendManager.DatabaseUrl);
        database.GoOnline();
        var bar = new TerminalProgressBar(error, interactive, "hands");
        var export = new PlayerHandsExport(database, user.UserId, folder);
        export.Progress += bar.Show;
        HandExportSummary summary;
        try
        {
            summary = await Pump(loop, export.RunAsync(), time).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bar.Finish();
            error.WriteLine("The hands could not be written to " + Path.GetFullPath(folder) + ": " + e.Message);
            return 1;
        }
        bar.Finish();
        output.Write(Summary(summary, !string.IsNullOrEmpty(user.DisplayName) ? user.DisplayName : user.Email ?? user.UserId));
        return 0;
    }

    /// <summary>What the export did, for the terminal: counts first, then every skipped hand with its reason.</summary>
    public static string Summary(HandExportSummary summary, string player)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{summary.Total} stored hands of {player} found; in {summary.Folder}:\n");
        text.Append(CultureInfo.InvariantCulture, $"  {summary.Written} written\n");
        text.Append(CultureInfo.InvariantCulture, $"  {summary.AlreadyThere} already there from an earlier export\n");
        if (summary.WrittenBeside > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"  {summary.WrittenBeside} written under a numbered name, beside a different file of the same name (kept)\n");
        }
        text.Append(CultureInfo.InvariantCulture, $"  {summary.Skipped.Count} skipped\n");
        foreach (var (hand, reason) in summary.Skipped)
        {
            text.Append(CultureInfo.InvariantCulture, $"    {hand}: {reason}\n");
        }
        return text.ToString();
    }

    private static async Task<Vantelo.Client.Platform.Auth.AuthUserInfo?> WaitForUser(Vantelo.Client.Platform.Auth.IAuthClient auth, TimeProvider time)
    {
        var until = time.GetUtcNow() + SignInWait;
        while (auth.CurrentUser is null && time.GetUtcNow() < until)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(20), time).ConfigureAwait(false);
        }
        return auth.CurrentUser;
    }

    /// <summary>Runs the loop's main-thread work, where the backend's completions arrive, until the task ends.</summary>
    private static async Task<T> Pump<T>(GameLoop loop, Task<T> task, TimeProvider time)
    {
        while (!task.IsCompleted)
        {
            loop.MainThread.Drain();
            await Task.WhenAny(task, Task.Delay(TimeSpan.FromMilliseconds(2), time)).ConfigureAwait(false);
        }
        loop.MainThread.Drain();
        return await task.ConfigureAwait(false);
    }

    private static FileLogSink? OpenLog(string stateDirectory, TimeProvider time)
    {
        try
        {
            Directory.CreateDirectory(stateDirectory);
            var file = new FileLogSink(Path.Combine(stateDirectory, FileLogSink.FileName), time);
            Log.Sink = file;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The terminal shows only the progress and the summary; without a file the log is dropped.
            Log.Sink = new TeeLogSink();
            return null;
        }
    }
}
