using System.Globalization;
using Vantelo.App;
using Vantelo.Client.Backend;
using Vantelo.Client.Config;
using Vantelo.Client.HandHistory;
using Vantelo.Client.Startup;
using Vantelo.DesktopProbe;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Devices;

// Starts the desktop game the way its executable does (log, settings, window, splash over the embedded backend) and
// plays a newcomer's way to the first dealt hand, printing the times from process start and the resident memory at
// the lobby and at the table. Run it a second time with the same --profile for a returning guest.
// Options: --profile DIR (default: a fresh folder), --lobby-only, --lobby-hold S (4), --table-hold S (10), --collect
// (at the end, report again after a full collection: what of the managed heap is live).
var profile = Option("--profile") ?? Directory.CreateTempSubdirectory("vantelo-probe-").FullName;
var lobbyOnly = args.Contains("--lobby-only");
var lobbyHold = double.Parse(Option("--lobby-hold") ?? "4", CultureInfo.InvariantCulture);
var tableHold = double.Parse(Option("--table-hold") ?? "10", CultureInfo.InvariantCulture);
if (!DesktopHost.HasDisplay())
{
    Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
    return 2;
}
var clock = new LaunchClock();

var options = new AppArguments(AppCommandLine.DefaultWidth, AppCommandLine.DefaultHeight, null, null, Profile: profile);
var folders = options.Folders();
using var logFile = AppLog.Open(folders.State);
var settings = BuildSettingsLoader.Load(BuildSettingsLoader.DefaultPath());
BuildSettings.Current = settings;
BackendManager.DatabaseUrl = settings.DatabaseUrl;
BackendManager.StorageUrl = settings.StorageBucket;
HandHistoryExport.Folder = Path.Combine(profile, "hands");
var preferences = new FilePreferences(Path.Combine(folders.Config, FilePreferences.FileName));
// The window the figures were first taken in: half the virtual screen.
using var host = new DesktopHost(new DesktopOptions { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight, WindowWidth = 540, WindowHeight = 960, DrawAtWindowSize = true }, preferences);
var windowAt = clock.Seconds;
ClientStart.ShowSplash(host.Loop);
var starting = GameBackend.StartAsync(options, host.Loop);
while (!starting.IsCompleted)
{
    host.RunFrame();
}
using var backend = starting.GetAwaiter().GetResult();
if (backend is null)
{
    return 1;
}
var backendAt = clock.Seconds;
ClientStart.Wire(backend.Ports);
var run = new NewcomerRun(host, clock, lobbyHold, tableHold);
var finished = run.Run(lobbyOnly);
if (args.Contains("--collect"))
{
    // What of it is live: a full, compacting collection that gives memory back first.
    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    Console.Write(ResidentMemory.Report("after a full collection"));
}
host.Loop.Screens.CloseCurrent();
preferences.Flush();

string Seconds(double? s) => s?.ToString("0.00", CultureInfo.InvariantCulture) ?? "never";
Console.WriteLine($"profile {profile}");
Console.WriteLine($"window {Seconds(windowAt)} s, backend {Seconds(backendAt)} s, login screen {Seconds(run.LoginAt)} s");
Console.WriteLine($"lobby after {Seconds(run.LobbyAt)} s");
if (!lobbyOnly)
{
    Console.WriteLine($"PLAY {Seconds(run.PlayAt)} s, table screen {Seconds(run.TableAt)} s, seated {Seconds(run.SeatedAt)} s");
    Console.WriteLine($"first dealt hand after {Seconds(run.DealtAt)} s");
}
Console.Write(run.LobbyMemory);
Console.Write(run.TableMemory);
return finished ? 0 : 1;

string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
