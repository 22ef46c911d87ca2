using Vantelo.Protocol.Tree;

namespace Vantelo.Client.State;

public sealed partial class AppState
{
    /// <summary>The lobby's display operations the router calls once the lobby has loaded; the lobby screen registers itself in <see cref="lobbyManager"/>.</summary>
    public interface ILobbyDisplay
    {
        void DisplayChallengeMenu();

        void DisplayLastBeomeProHands();

        void DisplayReviewHandsPopup();

        void DisplayCompareHandsPopupChallengeMenu();

        void DisplayCompareHandsPopupBecomePro();

        void DisplayTopNLHHands();

        void DisplayVanteloStatsLastHands();

        void DisplayVanteloStatsBestWins();

        void DisplayVanteloStatsWorstHands();

        void OpenShop();
    }

    /// <summary>The live lobby controller, or none while the lobby is not open.</summary>
    public static ILobbyDisplay? lobbyManager;

    /// <summary>Reads `Challenges/&lt;challengeID&gt;/config` once and calls back with it; wired by the challenge service.</summary>
    /// <remarks>While unwired, a finished challenge whose opponent has completed shows no popup, as when the read fails.</remarks>
    public static Action<string, Action<TreeValue?>>? FetchChallengeConfig;

    /// <summary>Creates the purchase manager once when the app-level object comes to life; wired by the shop.</summary>
    public static Action? PurchaseManagerFactory;
}
