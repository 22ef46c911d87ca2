/*
 * Checks which logos, felt, buttons and labels the table screen shows in the NLH, become-pro and
 * challenge modes. A test sets the GameState values the mode depends on, opens the table through
 * the router and inspects the screen. Those values must be set after the rig is built, because
 * building it resets the statics, and before the table is loaded.
 */
using Vantelo.Client.State;
using Vantelo.Client.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>How the table screen dresses itself for the three modes.</summary>
public sealed class ModeDressingTests : IDisposable
{
    private readonly LiveTableRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Takes the router call as a delegate so the modes share the same wait for the screen.
    /// </summary>
    private void Open(Action load)
    {
        load();
        rig.Host.RunUntil(() => TableSceneManager.tableSceneManager is { IsOpen: true }, TimeSpan.FromSeconds(1), "the table");
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// An unknown name makes this throw, so a renamed element fails the test rather than passing as
    /// hidden.
    /// </summary>
    private bool Shown(string name) => rig.Display.TableObject.FindDeep(name)!.Active;

    [Fact]
    public void AnNlhTableShowsItsLogoAndNoReviewOrCompare()
    {
        Open(() => rig.App.LoadNLHTable(6));
        Assert.True(Shown("VanteloGameLogo"));
        Assert.False(Shown("ChallengesLogo"));
        Assert.False(Shown("BlueTable"));
        Assert.False(rig.Table.ReviewHandsButton.Active);
        Assert.False(rig.Table.CompareHandsButton.Active);
        // Nobody is seated yet, so no stack is taken off the balance of 5000.
        Assert.Equal("5000", rig.Table.BalanceText!.Content);
    }

    [Theory]
    [InlineData(false, 41, "42/100")]
    [InlineData(true, 41, "")]
    public void ABecomeProTableIsBlueAndCountsTheHandAboutToBePlayed(bool pro, long played, string label)
    {
        GameState.playerIsPro = pro;
        GameState.becomeProCount = played;
        Open(() => rig.App.LoadBecomeProTable(6));

        Assert.True(Shown("BlueTable"));
        Assert.True(Shown("PracticeModeLogo"));
        Assert.True(rig.Table.ReviewHandsButton.Active);
        Assert.Equal(label, rig.Table.ReviewHandsButton.Label!.Content);
        Assert.NotNull(rig.Server.Get("BecomeProQ/" + LiveTableRig.Uid + "/t_size"));
    }

    [Fact]
    public void AChallengeTableCountsItsHandsAndHasNoChat()
    {
        GameState.unplayedChallengeHands = ["h1", "h2", "h3"];
        Open(() => rig.App.LoadChallengeTable("c1", "h1", 6, "u9"));
        rig.Seat("s2");

        Assert.True(Shown("ChallengesLogo"));
        // The table was loaded with h1, the first of the three unplayed hands.
        Assert.Equal("1/3", rig.Table.CompareHandsButton.Label!.Content);
        Assert.False(rig.Table.ChatButton.Active);
        Assert.False(ChatService.IsSubscribed);
        Assert.True(rig.Table.BackToChallengesButton!.Active);
    }
}
