using Vantelo.App;
using Vantelo.Client.Backend;
using Vantelo.Client.Config;
using Vantelo.Client.HandHistory;
using Vantelo.Client.Startup;
using Vantelo.Client.Table;
using Vantelo.Client.TableView;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;

var command = AppCommandLine.Parse(args);
if (command.Arguments is not { } options)
{
    (command.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(command.Text.TrimEnd());
    return command.ExitCode;
}
if (options.ExportHands is not null)
{
    BackendManager.DatabaseUrl = BuildSettingsLoader.Load(BuildSettingsLoader.DefaultPath()).DatabaseUrl;
    return await HandExportCommand.RunAsync(options, Console.Out, Console.Error, interactive: !Console.IsErrorRedirected);
}
if (!DesktopHost.HasDisplay())
{
    // Opening a window without a display would end the process abruptly; say why instead.
    Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
    return 2;
}

var folders = options.Folders();
using var logFile = AppLog.Open(folders.State);
var settings = BuildSettingsLoader.Load(BuildSettingsLoader.DefaultPath());
BuildSettings.Current = settings;
BackendManager.DatabaseUrl = settings.DatabaseUrl;
BackendManager.StorageUrl = settings.StorageBucket;
HandHistoryExport.Folder = options.Profile is { } profileFolder ? Path.Combine(profileFolder, "hands") : HandHistoryExport.DefaultFolder();
var preferences = new FilePreferences(Path.Combine(folders.Config, FilePreferences.FileName));

DesktopHost host;
try
{
    host = new DesktopHost(new DesktopOptions { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight, DrawAtWindowSize = options.Screenshot is null }, preferences);
}
catch (InvalidOperationException e)
{
    Log.Error(e.Message);
    return 1;
}
using (host)
{
    // The window's graphics context belongs to this thread, so the backend's start must not carry the rest of the
    // program onto another one: frames run here until it is done, and the await below finds it finished. The splash
    // is up meanwhile, saying what the start is doing (a data directory of an earlier layout is converted first).
    if (!options.Gallery)
    {
        ClientStart.ShowSplash(host.Loop);
    }
    var starting = options.Gallery ? Task.FromResult<GameBackend?>(null) : GameBackend.StartAsync(options.Server, folders.Data, host.Loop);
    while (!starting.IsCompleted && !host.Loop.QuitRequested)
    {
        host.RunFrame();
    }
    using var backend = await starting;
    if (options.Gallery)
    {
        host.Loop.Screens.Register(TableGallery.ScreenName, () => TableGallery.CreateScreen(host.Loop.Textures));
        host.Loop.Screens.Load(TableGallery.ScreenName);
    }
    else if (backend is null)
    {
        return 1;
    }
    else
    {
        TableSceneManager.WindowTitle = host.SetTitle;
        ClientStart.Wire(backend.Ports);
    }
    if (options.Frames is { } frames)
    {
        for (var i = 0; i < frames && !host.Loop.QuitRequested; i++)
        {
            host.RunFrame();
        }
    }
    else
    {
        host.Run();
    }
    if (options.Screenshot is { } path)
    {
        File.WriteAllBytes(path, ImageCodec.EncodePng(host.Screenshot()));
    }
}
preferences.Flush();
return 0;
