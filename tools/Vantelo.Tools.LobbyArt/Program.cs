/*
 * Drives one timed run from process start to the first dealt hand, as a single thread that pumps
 * frames and polls the client's static state. The main loop works as a small state machine:
 * nullable times record the first moment a milestone is seen, and two flags keep the guest and
 * play steps in order. Optional picture tours, switched on by environment variables, run inside
 * the lobby step and share one dictionary of shots. The exit code is 0 when a hand was dealt, 1
 * when none came in time and 2 without a display; the challenge table run returns its own.
 */
using System.Globalization;
using Vantelo.Client.Lobby;
using Vantelo.Client.State;
using Vantelo.Client.Startup;
using Vantelo.Client.Table;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using Vantelo.App;

// Starts the real game in a window on a fresh data directory, signs in as a guest, opens a 6-seat table and reports
// the wall time to the lobby and to the first dealt hand; saves a picture of the lobby (and of the table) on the way.
// Arguments: the folder for the pictures (default "docs"), and optionally the server's wait before a table's first hand, in
// seconds (default the desktop's own).
var docs = args.Length > 0 ? args[0] : "docs";
// The invariant culture makes "2.5" mean two and a half seconds on a machine that writes decimals
// with a comma too; text that is not a number throws.
var startDelay = args.Length > 1 ? TimeSpan.FromSeconds(double.Parse(args[1], CultureInfo.InvariantCulture)) : GameBackend.EmbeddedStartDelay;
if (!DesktopHost.HasDisplay())
{
    Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
    return 2;
}
// Staged pictures replace the timed run: when they are asked for, no backend is opened and no
// temporary data directory is made.
if (Vantelo.Tools.LobbyArt.LargerTextShots.RunStages(docs))
{
    return 0;
}
var clock = TimeProvider.System;
// Taken before the data directory and the window are created, so the reported times include both.
var started = clock.GetTimestamp();
var data = Directory.CreateTempSubdirectory("vantelo-launch-").FullName;
var preferences = new FilePreferences(Path.Combine(data, FilePreferences.FileName));
Vantelo.Tools.LobbyArt.LargerTextShots.Prepare(preferences);
using var host = new DesktopHost(new DesktopOptions { ScreenWidth = 1080, ScreenHeight = 1920 }, preferences);
// The window's graphics context belongs to this thread: an await that resumed on another one would draw nothing.
var opening = EmbeddedGame.OpenAsync(data, host.Loop, startDelay: startDelay, configure: Vantelo.Tools.LobbyArt.ReplayShots.Enabled ? Vantelo.Tools.LobbyArt.ReplayShots.OneDealPool : null);
// Frames keep running while the backend opens, so the window's loop stays alive during the wait.
while (!opening.IsCompleted)
{
    host.RunFrame();
}
// The task is already complete, so this does not block; a failed opening rethrows its own
// exception here. Being declared after the host, the game is disposed before it.
using var game = opening.GetAwaiter().GetResult();
var openedAt = clock.GetElapsedTime(started).TotalSeconds;
ClientStart.Run(host.Loop, game.Ports);
if (Environment.GetEnvironmentVariable("VANTELO_CHALLENGE_TABLE") == "1")
{
    return Vantelo.Tools.LobbyArt.TableChallengeShots.Run(host, game, docs);
}
// Null means not reached yet, which the report at the end relies on.
double? lobbyOpenAt = null, tableOpenAt = null, seatAt = null;

double? lobbyAt = null, tableAt = null;
var shots = new Dictionary<string, Image>(StringComparer.Ordinal);
var guestPressed = false;
var played = false;
// Gives up after 3600 passes, about a minute at 60 frames a second. Frames run inside the picture
// tours do not count towards this limit.
for (var frame = 0; frame < 60 * 60 && tableAt is null; frame++)
{
    host.RunFrame();
    var seconds = clock.GetElapsedTime(started).TotalSeconds;
    var lobby = LobbyManager.lobbyManager;
    if (lobbyOpenAt is null && lobby is { IsOpen: true })
    {
        lobbyOpenAt = seconds;
        Console.WriteLine("frames to the lobby: " + frame);
    }
    tableOpenAt ??= TableSceneManager.tableSceneManager is { IsOpen: true } ? seconds : null;
    seatAt ??= PlayerData.seat is not null ? seconds : null;
    if (frame == 40)
    {
        shots["splash.png"] = host.Screenshot();
    }
    // The flag keeps the button from being pressed again while the login canvas is still active in
    // the frames after the click.
    if (lobby is { IsOpen: true } && !guestPressed && lobby.LoginCanvas!.Active && !lobby.loginManager!.LoadingScene!.Active)
    {
        shots["login.png"] = host.Screenshot();
        ((Button)lobby.LoginCanvas.FindDeep("GuestButton")!).Click();
        guestPressed = true;
    }
    if (lobby is { IsOpen: true } && lobbyAt is null && lobby.DashboardCanvas!.Active && !lobby.LoginCanvas!.Active)
    {
        // Set before the pictures are taken: it keeps their time out of the lobby figure and stops
        // this block from running twice.
        lobbyAt = seconds;
        host.RunFrame();
        shots["lobby.png"] = host.Screenshot();
        if (Environment.GetEnvironmentVariable("VANTELO_PAGES") == "1")
        {
            // Landing comes last so that the steps below start from the landing page.
            foreach (var page in new[] { LobbyPage.Profile, LobbyPage.Settings, LobbyPage.Landing })
            {
                lobby.dashboardManager!.BottomPanel!.Press(page);
                host.RunFrame();
                shots[page.ToString().ToLowerInvariant() + ".png"] = host.Screenshot();
            }
        }
        // The clock keeps running through these tours, so each one switched on lengthens the
        // reported time to the first hand. They also share the signed-in player: after the friends
        // tour, the rest of the run goes on as Ada.
        StatisticsShots.Take(host, game, lobby, shots);
        Vantelo.Tools.LobbyArt.LargerTextShots.Take(host, lobby, shots);
        if (Environment.GetEnvironmentVariable("VANTELO_CHALLENGES") == "1")
        {
            Vantelo.Tools.LobbyArt.ChallengeShots.Take(host, game, lobby, shots);
        }
        if (Environment.GetEnvironmentVariable("VANTELO_FRIENDS") == "1")
        {
            Vantelo.Tools.LobbyArt.FriendsShots.Take(host, game, lobby, shots);
        }
        if (Environment.GetEnvironmentVariable("VANTELO_REWARDS") == "1")
        {
            Vantelo.Tools.LobbyArt.RewardsShots.Take(host, game, lobby, shots);
        }
        if (Environment.GetEnvironmentVariable("VANTELO_SHOP") == "1")
        {
            Vantelo.Tools.LobbyArt.ShopShots.Take(host, lobby, shots);
        }
        lobby.NLHButtonClicked();
        host.RunFrame();
        shots["tutorial.png"] = host.Screenshot();
        // The tutorial covers the selector, so it is hidden before the selector's own picture.
        lobby.lobbyUIManager!.NLHSelector!.TutorialObject!.Active = false;
        host.RunFrame();
        shots["selector.png"] = host.Screenshot();
        lobby.lobbyUIManager.NLHSelector.PlayButton!.Click();
        played = true;
    }
    if (played && TableSceneManager.tableSceneManager is { IsOpen: true } && PlayerData.handId is not null)
    {
        // Reads the clock again, since the time taken at the top of the pass is out of date if the
        // lobby block ran in between.
        tableAt = clock.GetElapsedTime(started).TotalSeconds;
    }
}
for (var i = 0; i < 90; i++)
{
    host.RunFrame();
}
shots["table.png"] = host.Screenshot();
// Must come before the files are written, because it adds its pictures to the same dictionary.
if (Vantelo.Tools.LobbyArt.ReplayShots.Enabled)
{
    Vantelo.Tools.LobbyArt.ReplayShots.Take(host, game, shots);
}
// Pictures are encoded after the run so that encoding does not count in the times.
foreach (var (name, picture) in shots)
{
    File.WriteAllBytes(Path.Combine(docs, name), ImageCodec.EncodePng(picture));
}
// A milestone that was not reached prints as an empty text here, while the two lines below print
// "never".
Console.WriteLine("backend open after " + openedAt.ToString("0.00", CultureInfo.InvariantCulture) + " s, lobby screen " + lobbyOpenAt?.ToString("0.00", CultureInfo.InvariantCulture) + " s, table screen " + tableOpenAt?.ToString("0.00", CultureInfo.InvariantCulture) + " s, seated " + seatAt?.ToString("0.00", CultureInfo.InvariantCulture) + " s");
Console.WriteLine("lobby after " + (lobbyAt?.ToString("0.00", CultureInfo.InvariantCulture) ?? "never") + " s");
Console.WriteLine("first dealt hand after " + (tableAt?.ToString("0.00", CultureInfo.InvariantCulture) ?? "never") + " s");
host.Loop.Screens.CloseCurrent();
AppState.Uninstall();
return tableAt is null ? 1 : 0;
