using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Engine;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Table;

/// <summary>Opens a live NLH table straight from start-up (a command-line switch), without the lobby: sign in, read the balance, sit down.</summary>
public static class TableEntry
{
    public const string SignInFailedLog = "Could not sign in to open the table: ";
    public const string BalanceFailedLog = "Could not read the balance to open the table: ";
    public const string GuestNamePrefix = "Guest ";

    /// <summary>Registers the "Table" screen on <paramref name="loop"/> (once).</summary>
    public static void RegisterTableScreen(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!loop.Screens.IsRegistered(TableScreen.ScreenName))
        {
            loop.Screens.Register(TableScreen.ScreenName, () => TableScreen.Create(loop.Textures));
        }
    }

    /// <summary>Wires the table's ports, signs in (as a guest when nobody is signed in), reads the balance and opens a table of <paramref name="tableSize"/> seats (2, 6 or 9).</summary>
    /// <param name="clock">Wall-clock time for the turn deadlines; the embedded server's time provider, or the system's.</param>
    public static void OpenNlhTable(GameLoop loop, IDatabase database, IAuthClient auth, int tableSize, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(auth);
        if (tableSize is not (2 or 6 or 9))
        {
            throw new ArgumentOutOfRangeException(nameof(tableSize), tableSize, "Tables have 2, 6 or 9 seats.");
        }
        BackendPorts.Database = database;
        BackendData.BackendIsInitialized = true;
        LeaderboardService.CurrentUser = () => auth.CurrentUser;
        TableSceneManager.Clock = clock ?? TimeProvider.System;
        RegisterTableScreen(loop);
        var app = AppState.Install(loop);
        void SitDown(AuthUserInfo user)
        {
            GameState.playerID = user.UserId;
            var name = string.IsNullOrWhiteSpace(user.DisplayName)
                ? GuestNamePrefix + user.UserId[..Math.Min(4, user.UserId.Length)].ToUpper(CultureInfo.InvariantCulture)
                : user.DisplayName;
            if (string.IsNullOrEmpty(GameState.displayName))
            {
                GameState.displayName = name;
            }
            if (string.IsNullOrEmpty(GameState.nickname))
            {
                GameState.nickname = name;
            }
            BalanceService.GetBalance(
                balance =>
                {
                    GameState.Balance = balance;
                    app.LoadNLHTable(tableSize);
                },
                message => Log.Error(BalanceFailedLog + message));
        }
        if (auth.CurrentUser is { } signedIn)
        {
            SitDown(signedIn);
            return;
        }
        auth.SignInAnonymouslyAsync().OnEnd(new CompletionLog(null) { LogsMessage = false }, message => Log.Error(SignInFailedLog + message), SitDown);
    }
}
