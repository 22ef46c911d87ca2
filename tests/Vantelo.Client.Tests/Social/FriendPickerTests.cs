/*
 * Checks the friend picker dialog: SocialFriendPicker.Shared.Pick opens the popup and later hands
 * its callback the ticked ids, or null when nobody is picked. One variable receives the answer in
 * three rounds of a single test: send, cancel, and a call with no lobby open.
 */
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Social;

namespace Vantelo.Client.Tests.Social;

public sealed class FriendPickerTests : IDisposable
{
    private readonly FriendsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_invitation_dialog_sends_the_friends_ticked_in_their_order_and_cancelling_sends_nobody()
    {
        var picker = rig.Lobby.Lobby.lobbyUIManager!.SocialPopup!.FindDeep("FriendPickerPopup")!.GetComponent<FriendPickerPopup>()!;
        SocialPersonInfo[] friends = [new(FriendsRig.Bruno, "Bruno Okafor"), new(FriendsRig.Chiara, "Chiara Rossi"), new(FriendsRig.Dmitri, "Dmitri Volkov")];
        // The starting value is neither null nor a real id, so the checks can tell a callback that
        // ran from one that did not.
        IReadOnlyList<string>? picked = ["untouched"];
        SocialFriendPicker.Shared.Pick(SocialService.InvitationTitle, SocialService.InvitationMessage, friends, ids => picked = ids);
        Assert.True(picker.Popup!.IsShown);
        Assert.Equal(SocialService.InvitationTitle, picker.TitleText!.Content);
        Assert.False(picker.SendButton!.Interactable);

        // Dmitri is ticked before Bruno, and Chiara is ticked and unticked, so the result [Bruno,
        // Dmitri] follows the list offered and not the clicks.
        picker.Toggle(FriendsRig.Dmitri);
        picker.Toggle(FriendsRig.Bruno);
        picker.Toggle(FriendsRig.Chiara);
        picker.Toggle(FriendsRig.Chiara);
        Assert.True(picker.SendButton.Interactable);
        picker.SendButtonClicked();
        Assert.Equal([FriendsRig.Bruno, FriendsRig.Dmitri], picked);
        Assert.False(picker.Popup.IsShown);

        SocialFriendPicker.Shared.Pick(SocialService.InvitationTitle, SocialService.InvitationMessage, friends, ids => picked = ids);
        picker.Toggle(FriendsRig.Bruno);
        picker.CancelButtonClicked();
        Assert.Null(picked);

        // With no lobby open nobody can be picked: the dialog backs out at once.
        rig.Lobby.Host.Loop.Screens.CloseCurrent();
        rig.Lobby.Host.RunFrames(1);
        picked = ["untouched"];
        SocialFriendPicker.Shared.Pick(SocialService.InvitationTitle, SocialService.InvitationMessage, friends, ids => picked = ids);
        Assert.Null(picked);
    }
}
