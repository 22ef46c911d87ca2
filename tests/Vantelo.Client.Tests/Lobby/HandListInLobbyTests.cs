using Vantelo.Client.Replay;
using Vantelo.Client.State;

namespace Vantelo.Client.Tests.Lobby;

/// <summary>The hand list in the real lobby: which list each way in fills, and where its back button leads.</summary>
public sealed class HandListInLobbyTests : IDisposable
{
    private readonly LobbyRig rig = new();

    public void Dispose() => rig.Dispose();

    private ReviewHands List => rig.Lobby.ReviewHandsList!;

    [Fact]
    public void The_profile_opens_the_top_hands_and_the_become_pro_panel_the_practice_hands_each_with_its_own_back()
    {
        rig.LaunchToLobby();
        rig.SignInAsGuest();
        var practice = 0;
        ReviewHands.FetchProHandsList = done =>
        {
            practice++;
            done(null);
        };

        rig.Dashboard.Profile!.YourTopHandsButtonClicked();
        rig.Host.RunFrames(2);
        Assert.True(List.ShowsTopHands && List.Element.ActiveInHierarchy);
        Assert.Equal(0, practice);
        List.BackButtonClicked();
        Assert.False(List.Element.Active);
        Assert.False(rig.Lobby.UICanvas!.Active);

        rig.Lobby.DisplayReviewHandsPopup();
        rig.Host.RunFrames(2);
        Assert.Equal(1, practice);
        Assert.False(List.ShowsTopHands);
        Assert.True(List.NoHandsText.Active);

        // Listed after a practice table, back plays another practice hand at the size last played.
        GameState.reviewType = GameState.ReviewType.PRO_HAND_FROM_TABLE;
        GameState.TableSize = 6;
        List.BackButtonClicked();
        Assert.Contains(rig.Host.Logs.Texts, t => t == AppState.InsideLoadBecomeProTableLog);
    }
}
