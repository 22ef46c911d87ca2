using System.Globalization;
using Vantelo.Client.Accounts;
using Vantelo.Client.Lobby;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Client.Theme;
using Vantelo.Engine.Desktop.Hosting;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Timing;

namespace Vantelo.Tools.LobbyArt;

/// <summary>Pictures of larger text: the whole game started with the preference on (VANTELO_LARGER_TEXT=1), and staged
/// tables at 2, 6 and 9 seats on the phone, tablet and tall screen shapes plus the login screen, on a virtual clock so
/// the same build draws the same pixels (VANTELO_TEXT_STAGES=normal|larger).</summary>
internal static class LargerTextShots
{
    private const string EnabledVariable = "VANTELO_LARGER_TEXT";
    private const string StagesVariable = "VANTELO_TEXT_STAGES";

    private static readonly (int Seats, int Width, int Height)[] Stages =
        [(2, 1080, 1920), (6, 1080, 1920), (9, 1080, 1920), (9, 1536, 2048), (6, 1125, 2436), (2, 1536, 2048)];

    private static readonly string[][] Hands =
        [["HA", "HT"], ["D3", "C4"], ["HQ", "H5"], ["S9", "D9"], ["CA", "DK"], ["S2", "S3"], ["DJ", "CJ"], ["C7", "D8"], ["ST", "SJ"]];

    private static readonly string[] Names = ["Maximiliane", "Bo", "Christopher", "Anneliese", "Ezra", "Konstantina", "Lu", "Bartholomew", "Gwendolyn"];

    public static bool Enabled => Environment.GetEnvironmentVariable(EnabledVariable) == "1";

    /// <summary>With larger text asked for, stores the preference before the game starts, as the settings switch would.</summary>
    public static void Prepare(IPreferences preferences)
    {
        if (Enabled)
        {
            preferences.SetString(SplashManager.LargerTextKey, SplashManager.FlagText(true));
            preferences.Flush();
        }
    }

    /// <summary>The settings page and a dialog in the lobby with larger text on.</summary>
    public static void Take(DesktopHost host, LobbyManager lobby, Dictionary<string, Image> shots)
    {
        if (!Enabled)
        {
            return;
        }
        var tabs = lobby.dashboardManager!.BottomPanel!;
        tabs.Press(LobbyPage.Settings);
        host.RunFrame();
        host.RunFrame();
        shots["larger-text-settings.png"] = host.Screenshot();
        tabs.Press(LobbyPage.Landing);
        lobby.ExitConfirmationPopup!.Show();
        host.RunFrame();
        host.RunFrame();
        shots["larger-text-dialog.png"] = host.Screenshot();
        lobby.ExitConfirmationPopup.Hide();
        host.RunFrame();
    }

    /// <summary>Draws the staged screens into <paramref name="folder"/> when asked to; returns whether it did.</summary>
    public static bool RunStages(string folder)
    {
        var mode = Environment.GetEnvironmentVariable(StagesVariable);
        if (mode is not ("normal" or "larger"))
        {
            return false;
        }
        Directory.CreateDirectory(folder);
        foreach (var (seats, width, height) in Stages)
        {
            Stage(folder, mode, width, height, "table-" + seats.ToString(CultureInfo.InvariantCulture), host =>
            {
                DisplayManager? display = null;
                host.Loop.Screens.Register("table", () =>
                {
                    var screen = new Screen("table");
                    display = TableViewBuilder.Build(screen.Root, host.Loop.Textures);
                    return screen;
                });
                Open(host, "table");
                StageTable(display!, seats);
            });
        }
        Stage(folder, mode, 1080, 1920, "login", host =>
        {
            LoginManager? login = null;
            host.Loop.Screens.Register("login", () =>
            {
                var screen = new Screen("login");
                login = LoginCanvas.Build(screen.Root);
                return screen;
            });
            Open(host, "login");
            login!.LoadingScene!.Active = false;
            login.RegisterPopup!.Show();
        });
        GameState.Reset();
        PlayerData.Reset();
        return true;
    }

    private static void Stage(string folder, string mode, int width, int height, string name, Action<DesktopHost> build)
    {
        var clock = new VirtualClock();
        using var host = new DesktopHost(new DesktopOptions { ScreenWidth = width, ScreenHeight = height, WindowWidth = width / 2, WindowHeight = height / 2 }, new MemoryPreferences(), clock);
        host.Loop.TextScale = mode == "larger" ? TypeScale.LargerTextFactor : 1f;
        build(host);
        // Long enough for every deal, flip and rise to end: the picture no longer changes.
        for (var i = 0; i < 240; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            host.RunFrame();
        }
        var file = Path.Combine(folder, $"{mode}-{name}-{width}x{height}.png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(host.Screenshot()));
        Console.WriteLine("wrote " + file);
        host.Loop.Screens.CloseCurrent();
        host.RunFrame();
    }

    private static void Open(DesktopHost host, string screen)
    {
        var load = host.Loop.Screens.Load(screen);
        for (var i = 0; i < 600 && !load.IsDone; i++)
        {
            host.RunFrame();
        }
        if (load.Error is not null)
        {
            throw new InvalidOperationException("The " + screen + " screen did not open.", load.Error);
        }
    }

    /// <summary>A showdown with long and short names, big stacks and bets, a winner and an action tag.</summary>
    private static void StageTable(DisplayManager d, int size)
    {
        TableScripts.SeatTable(d, size, "s1");
        var seats = d.seatObjects.Keys.ToArray();
        d.DisplayDealerButton(seats[^1]);
        for (var i = 0; i < seats.Length; i++)
        {
            d.SetName(seats[i], Names[i]);
            d.SetBetAndStack(seats[i], 1250 + (i * 50), 98_765 - (i * 50));
            d.DisplayPrivateCards(seats[i], Hands[i][0], Hands[i][1]);
        }
        // The winner's chips are in the pot already: his win rises where his bet was.
        d.SeatView(seats[0])!.GetBetHolder().Active = false;
        d.DisplayActionTakenImage(seats[1], "call");
        d.DisplayFlopCards("H2", "H7", "C9");
        d.DisplayTurnCard("HK");
        d.DisplayRiverCard("SQ");
        d.UpdatePot(123_450);
        d.DisplayWinner(seats[0], "Flush, Ace high", 61_725, new Dictionary<string, string> { ["c1"] = "HA", ["c2"] = "HK", ["c3"] = "HT", ["c4"] = "H7", ["c5"] = "H2" });
        d.DisplayExtraTime(seats[Math.Min(2, seats.Length - 1)]);
    }
}
