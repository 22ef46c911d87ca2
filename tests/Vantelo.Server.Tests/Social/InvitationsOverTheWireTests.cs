/*
 * Plays a friend invitation from sending to reward on one headless desktop that Ada and Bruno use
 * in turn. InitializeAsync starts the server, then the client, and waits for the lobby; after that
 * the helpers work the client's own buttons and handlers while Until runs frames so replies can
 * arrive. Results are read from the server's tree through Status and Balance as well as from the
 * screen. The order matters: Ada has to invite before Bruno first signs in, and she collects only
 * after his registration is recorded.
 */
using Vantelo.Client.Lobby;
using Vantelo.Client.Network;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Social;
using Vantelo.Client.Startup;
using Vantelo.Client.State;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Chips;
using Vantelo.Protocol.Tree;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Client;
using Vantelo.Testing.Engine;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Server.Tests.Social;

/// <summary>The friends story with the real client on a desktop of its own, against the network server on loopback.</summary>
[Collection(ClientStaticsCollection.Name)]
public sealed class InvitationsOverTheWireTests : IAsyncLifetime
{
    private const string Ada = "100001";
    private const string Bruno = "100002";

    private readonly TempDirectory tokens = new("vantelo-friends");
    /// <summary>
    /// Passed to the platform as both chooser and picker, so one object decides who signs in and
    /// which friends are invited.
    /// </summary>
    private readonly FixedSocialChooser chooser = new();
    private ServerRig rig = null!;
    private HeadlessHost host = null!;
    private NetworkPlatform platform = null!;

    public async ValueTask InitializeAsync()
    {
        rig = await ServerRig.StartAsync(adjust: o => o with { SocialNetwork = true });
        // Written before the client starts, so a version read during start-up finds the client's
        // own number.
        rig.Server.Backend.Database.Server.Set("LatestVersion/Android", TreeValue.Of(UpdateService.CURRENT_VERSION));
        ClientStatics.Reset();
        host = new HeadlessHost();
        platform = NetworkPlatform.Create(rig.Server.SocketAddress.ToString(), host.Loop.MainThread, tokens.Path, options: ServerRig.FastReconnect, chooser: chooser, picker: chooser);
        ClientStart.Run(host.Loop, new ClientPorts(platform.App, platform.Auth, platform.Social, platform.Files, platform.Push, null, platform.Clock) { Functions = platform.Functions });
        // The Lobby property assumes a lobby exists, so no test step may run before this holds.
        Until(() => LobbyManager.lobbyManager is { IsOpen: true }, "the lobby");
    }

    public async ValueTask DisposeAsync()
    {
        host.Loop.Screens.CloseCurrent();
        AppState.Uninstall();
        host.Dispose();
        platform.Dispose();
        ClientStatics.Reset();
        await rig.DisposeAsync();
        tokens.Dispose();
    }

    private static LobbyManager Lobby => LobbyManager.lobbyManager!;

    /// <summary>
    /// Looked up on each use, and valid only once the popup exists, which is why OpenFriends comes
    /// first.
    /// </summary>
    private static SocialManager Friends => Lobby.lobbyUIManager!.SocialPopup!.GetComponent<SocialManager>()!;

    [Fact]
    public void A_invites_B_B_signs_in_for_the_first_time_and_A_collects_both_rewards_once()
    {
        var ada = SignInAs(Ada, "ada's own secret");
        var start = Balance(ada);
        OpenFriends();
        chooser.FriendIds = [Bruno];
        Friends.InviteFriendsButtonClicked();
        Until(() => Friends.MessagePopup!.IsShown && Friends.InvitedRows.Any(), "the invitation recorded and listed");
        Assert.Equal(R.InvitedStatus, Status(ada, R.Invited));
        SignOut();

        SignInAs(Bruno, "bruno's own secret");
        // Ada is the social id "100001", while ada is the player id her sign-in returned; the
        // request is looked up by both. Signing Bruno out before the server shows both changes
        // could cut his registration short.
        Until(() => Status(ada, R.Registered) is not null && !rig.Server.Backend.Social.HasOpenRequest(Ada, Bruno, ada), "Bruno's registration under Ada and the request gone");
        SignOut();

        SignInAs(Ada, "ada's own secret");
        OpenFriends();
        Until(() => Friends.InvitedRows.Any() && Friends.RegisteredRows.Any(), "both lists");
        foreach (var row in new[] { Friends.InvitedRows.Single(), Friends.RegisteredRows.Single() })
        {
            // Both clicks land before the test runs another frame, so the second arrives while the
            // first collect may still be under way. It must not pay again.
            row.CollectButtonClicked();
            row.CollectButtonClicked();
            Until(() => row.Collected, "the collect");
        }

        // The 1000 is what the two rewards add up to; a double payment from the repeated clicks
        // would push the total past it.
        Assert.Equal(start + 1000, Balance(ada));
        Until(() => GameState.Balance == start + 1000, "the balance shown");
        Assert.Equal(R.RewardedStatus, Status(ada, R.Invited));
        Assert.Equal(R.RewardedStatus, Status(ada, R.Registered));
        Assert.All(rig.Server.Backend.Database.Server.Get(CreditRecord.LedgerOf(ada))!.Children, c => Assert.True(c.Value.Child(CreditRecord.ClaimedKey)!.Bool));
    }

    private string SignInAs(string person, string secret)
    {
        // After a sign-out the login screen may still be loading, so the button is pressed only
        // once its loading scene is gone.
        Until(() => platform.Social.IsInitialized && Lobby.LoginCanvas!.Active && !Lobby.loginManager!.LoadingScene!.Active, "the login screen ready");
        chooser.PersonId = person;
        chooser.Secret = secret;
        ((Button)host.CurrentScreen!.Root.FindDeep("FBLoginButton")!).Click();
        // The player id is returned only after the dashboard is up and the balance fetched,
        // because sign-in takes many frames to finish.
        Until(() => Lobby.DashboardCanvas!.Active && !Lobby.LoginCanvas!.Active && Lobby.loginManager!.BalanceFetched, person + "'s dashboard");
        return GameState.playerID!;
    }

    private void SignOut()
    {
        Lobby.lobbyUIManager!.CloseUIPopup();
        Lobby.profile!.LogOutButtonClicked();
        host.RunFrames(2);
    }

    private void OpenFriends()
    {
        Lobby.SocialButtonClicked();
        host.RunFrames(1);
    }

    /// <summary>
    /// Reads Bruno's entry in the given list of the player uid; null means no status has been
    /// stored yet.
    /// </summary>
    private string? Status(string uid, string list) => rig.Server.Backend.Database.Server.Get(R.PathOf(uid, list, Bruno) + "/" + R.StatusKey)?.Text;

    private double Balance(string uid) =>
        double.Parse(rig.Server.Backend.Database.Server.Get("PlayersData/" + uid + "/Balance")!.Text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs the desktop's frames until <paramref name="condition"/> holds; the server answers in its own time.</summary>
    private void Until(Func<bool> condition, string because) =>
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Frames run on the test's own thread between checks. The failure text is built after
            // the wait ends, so it shows the latest log lines.
            host.RunFrames(1);
            return condition();
        }, TimeSpan.FromSeconds(30)), because + "; the desktop's last log lines:\n" + string.Join("\n", host.Logs.Entries.TakeLast(30)));
}
