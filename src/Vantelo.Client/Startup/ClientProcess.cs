using Vantelo.Client.HandHistory;
using Vantelo.Client.Challenges;
using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Client.Config;
using Vantelo.Client.Lobby;
using Vantelo.Client.Replay;
using Vantelo.Client.Rewards;
using Vantelo.Client.Shop;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.TableView;

namespace Vantelo.Client.Startup;

/// <summary>The one reset of every process-wide holder, port and hook of the client.</summary>
/// <remarks>
/// The client's state is static by design (one copy per process); this puts all of it back to its initial values, so a
/// second start in the same process, or the next test, never sees the previous one's state. A test finds every mutable
/// static field of the client by reflection and fails when this leaves one changed: a new holder is added here.
/// </remarks>
public static class ClientProcess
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
        ShopPorts.Reset();
        IAPData.Reset();
        IAPManager.m_StoreController = null;
        RewardData.Reset();
        ProfileService.profilePictureCache.Clear();
        ProfileService.ClearNicknameRegistered();
        LobbyManager.lobbyManager = null;
        BuildSettings.Current = BuildSettings.Defaults;
        LeaderboardService.CurrentUser = static () => null;
        LeaderboardService.scoreToSubmit = 0;
        TableSceneManager.tableSceneManager = null;
        TableSceneManager.Clock = TimeProvider.System;
        TableSceneManager.ChallengeViews = null;
        TableSceneManager.WindowTitle = null;
        TableViewPorts.Reset();
        Gameplay.RandomBelow = Gameplay.SystemRandomBelow;
        ProfileService.UpdateLeaderboardDisplayName = ProfileService.CallBackAtOnce;
        BackendManager.DatabaseUrl = BackendManager.DefaultDatabaseUrl;
        BackendManager.StorageUrl = BackendManager.DefaultStorageUrl;
        StartupStatus.Reset();
        ReplayPorts.Reset();
        HandHistoryExport.Folder = HandHistoryExport.DefaultFolder();
        Stats.VanteloStatsService.ResetTopHands();
    }
}
