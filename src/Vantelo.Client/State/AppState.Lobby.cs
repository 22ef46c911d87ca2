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

    /// <summary>Creates the purchase manager once when the app-level object comes to life; wired by the shop.</summary>
    public static Action? PurchaseManagerFactory;
}
