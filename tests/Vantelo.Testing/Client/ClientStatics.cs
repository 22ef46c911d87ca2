/*
 * Restores the client's static state through one call, Reset, which delegates to the holders that
 * can reset themselves and assigns the remaining fields directly. Because these statics are shared
 * by the whole process, it must not run while another story is still using the client. A new
 * static holder needs a line here, or its value carries over into the next story.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Config;
using Vantelo.Client.Lobby;
using Vantelo.Client.Rewards;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.TableView;
using Vantelo.Client.TableView.Notifications;

namespace Vantelo.Testing.Client;

/// <summary>Puts every process-wide holder and port of the client back to its initial value, so one story never sees another's state.</summary>
public static class ClientStatics
{
    public static void Reset()
    {
        AppState.Reset();
        MatchMaker.Reset();
        EventListeners.Reset();
        ChatService.Reset();
        GameState.Reset();
        PlayerData.Reset();
        ChallengeData.Reset();
        BackendData.Reset();
        BackendPorts.Reset();
        AccountPorts.Reset();
        RewardData.Reset();
        ProfileService.profilePictureCache.Clear();
        ProfileService.ClearNicknameRegistered();
        LobbyManager.lobbyManager = null;
        BuildSettings.Current = BuildSettings.Defaults;
        // The delegate is replaced rather than cleared, so callers can still invoke it and get no
        // user.
        LeaderboardService.CurrentUser = static () => null;
        LeaderboardService.scoreToSubmit = 0;
        TableSceneManager.tableSceneManager = null;
        // Drops any fake clock that a story installed.
        TableSceneManager.Clock = TimeProvider.System;
        TableSceneManager.ChallengeViews = null;
        TableSceneManager.WindowTitle = null;
        TableViewPorts.Reset();
        _ = typeof(RewardNotification);
    }
}
