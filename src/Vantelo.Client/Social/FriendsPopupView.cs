/*
 * Builds the friends popup as a tree of elements under a lobby layer and wires it to one
 * SocialManager, which does the work behind it. Build makes two full-size sub-panels, one for
 * signed-in players and one offering the sign-in, and hands the manager the elements it switches,
 * tints or fills. Rows are not made here up front: the manager gets a factory, NewRow, and calls
 * it for each record it has fetched. Showing the panel raises Shown, which runs the manager's
 * Open, so the wiring must be complete before the first showing.
 */
using System.Numerics;
using Vantelo.Client.Lobby;
using Vantelo.Client.TableView;
using Vantelo.Engine;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Client.Social;

/// <summary>The look of the friends popup and its rows, in the lobby's canvas units.</summary>
public static class FriendsPopupView
{
    public const string Title = "Friends";
    /// <summary>
    /// The amounts are plain text, while a row's reward is read from its record, so a change of
    /// reward on the server needs this text and NotSignedInText edited as well.
    /// </summary>
    public const string Explanation = "500 coins for every friend you invite, and 500 more when they join.";
    public const string NotSignedInText = "Sign in with your social account to invite your friends. Every invitation pays 500 coins, and every friend who joins 500 more.";
    public const string InvitedTabLabel = "Invited";
    public const string RegisteredTabLabel = "Joined";

    private static readonly Vector2 Size = new(980, 1500);
    /// <summary>
    /// The scrolling area itself; List draws a box 20 units larger each way behind it, which leaves
    /// a 10-unit border on every side.
    /// </summary>
    private static readonly Vector2 ListSize = new(900, 880);

    /// <summary>Builds the popup under the panel layer <paramref name="layer"/>; it starts hidden.</summary>
    public static SocialManager Build(Element layer, GameLoop loop)
    {
        // Checked before anything is added, so a null loop leaves the layer unchanged.
        ArgumentNullException.ThrowIfNull(loop);
        var panel = new SocialPanel("SocialPopup") { Tint = LobbyKit.Felt, BlocksPointer = true };
        panel.Place(LobbyKit.Centre, Vector2.Zero, Size);
        layer.Add(panel);
        LobbyKit.Box(panel, "Rail", LobbyKit.Top, new Vector2(0, 6), new Vector2(Size.X, 12), LobbyKit.Gold);
        LobbyKit.Label(panel, "Title", Title, LobbyKit.Top, new Vector2(0, 100), new Vector2(800, 100), 64f, LobbyKit.Gold, bold: true);
        // Created ahead of the buttons because their click handlers are bound to this instance; it
        // joins the panel as a component at the end.
        var manager = new SocialManager();
        LobbyKit.Button(panel, "CloseButton", "✕", new Vector2(1f, 0f), new Vector2(-70, 70), new Vector2(100, 100), LobbyKit.Red, manager.CloseButtonClicked);

        var registered = panel.Add(new Element("FBRegistered"));
        registered.Stretch();
        LobbyKit.Label(registered, "Explanation", Explanation, LobbyKit.Top, new Vector2(0, 190), new Vector2(860, 80), 34f, LobbyKit.Cream);
        // The manager receives the visible face that Tab returns, not the clickable frame around
        // it, because ShowTab changes the tint of the face.
        manager.InvitedTabButton = Tab(registered, "InvitedTabButton", InvitedTabLabel, -225, manager.InvitedTabClicked);
        manager.RegisteredTabButton = Tab(registered, "RegisteredTabButton", RegisteredTabLabel, 225, manager.RegisteredTabClicked);
        (manager.InvitedList, manager.InvitedListContent) = List(registered, "InvitedList", "InvitedListContent");
        (manager.RegisteredList, manager.RegisteredListContent) = List(registered, "RegisteredList", "RegisteredListContent");
        LobbyKit.Button(registered, "InviteFriendsButton", "Invite friends", LobbyKit.Bottom, new Vector2(0, -100), new Vector2(640, 130), LobbyKit.Gold, manager.InviteFriendsButtonClicked, LobbyKit.Ink);
        manager.FBRegistered = registered;

        // Covers the same area as FBRegistered, so the two must not be active together;
        // SocialManager.Open switches them as a pair.
        var notRegistered = panel.Add(new Element("FBNotRegistered"));
        notRegistered.Stretch();
        LobbyKit.Label(notRegistered, "Text", NotSignedInText, LobbyKit.Top, new Vector2(0, 560), new Vector2(820, 300), 44f, LobbyKit.Cream);
        LobbyKit.Button(notRegistered, "FriendsFBLoginButton", "Sign in with your social account", LobbyKit.Top, new Vector2(0, 860), new Vector2(820, 130), LobbyKit.Blue, manager.FBLoginButtonClicked);
        notRegistered.Active = false;
        manager.FBNotRegistered = notRegistered;

        var message = LobbyKit.Dialog(panel, "MessagePopup", string.Empty, new Vector2(860, 600));
        manager.MessagePopup = message;
        // The dialog's own title is found by its name, so this must run before the rename below.
        // If no Text of that name is found the field stays null, and DisplayMessagePopup then sets
        // the message without a title.
        manager.MessagePopupTitleText = message.Panel.FindDeep("Title") as Text;
        manager.MessagePopupMessageText = LobbyKit.Label(message.Panel, "MessagePopupMessageText", string.Empty, LobbyKit.Top, new Vector2(0, 260), new Vector2(760, 220), 38f, LobbyKit.Ink);
        var ok = LobbyKit.Button(message.Panel, "OkButton", "OK", LobbyKit.Bottom, new Vector2(0, -80), new Vector2(300, 100), LobbyKit.Felt, manager.MessagePopupCloseButtonClicked);
        LobbyKit.Keys(message, ok, ok);
        FriendPickerPopup.Build(panel);
        if (manager.MessagePopupTitleText is not null)
        {
            manager.MessagePopupTitleText.Name = "MessagePopupTitleText";
        }

        // Loaded once and captured by the row factory, so all rows start from the same placeholder
        // sprite.
        var avatar = TableAssets.Sprite(loop.Textures, TableAssets.Avatar(0));
        // Fill adds no rows while NewRow is null, so it has to be set before the panel is first
        // shown.
        manager.NewRow = (kind, list) => Row(kind, list, avatar);
        panel.Shown += manager.Open;
        // Hiding the panel does not run Open, because SocialPanel raises Shown only when it
        // becomes active.
        panel.Active = false;
        return panel.AddComponent(manager);
    }

    private static Picture Tab(Element parent, string name, string label, float x, Action onClick)
    {
        // The transparent frame takes the click and the face inside it carries the colour. The two
        // tabs sit at -225 and 225, 450 apart and 430 wide, which leaves a gap of 20.
        var button = LobbyKit.Button(parent, name + "Frame", string.Empty, LobbyKit.Top, new Vector2(x, 330), new Vector2(430, 110), Color.Clear, onClick);
        // The face is a gold picture, so the tab's tint (full or 0.6 alpha) fades it.
        var gold = new Image(8, 8);
        // A single colour needs no detail, so a tiny image is enough to be stretched over the tab.
        gold.Fill(LobbyKit.Gold);
        var look = button.Add(new Picture(name, Sprite.FromImage(gold, name)) { Tint = SocialManager.OtherTab });
        look.Stretch();
        LobbyKit.Label(look, "Label", label, LobbyKit.Centre, Vector2.Zero, new Vector2(420, 90), 44f, LobbyKit.Ink, bold: true);
        return look;
    }

    private static (Element List, ScrollList Content) List(Element parent, string name, string contentName)
    {
        // Both lists are placed at the same spot and overlap; ShowTab keeps one of them active at
        // a time.
        var list = LobbyKit.Box(parent, name, LobbyKit.Top, new Vector2(0, 850), ListSize + new Vector2(20, 20), LobbyKit.Night);
        var content = new ScrollList(contentName) { Spacing = 14, ClipsChildren = true };
        content.Place(LobbyKit.Centre, Vector2.Zero, ListSize);
        list.Add(content);
        return (list, content);
    }

    private static FriendRow Row(string kind, ScrollList list, Sprite avatar)
    {
        var element = new Picture(kind + "Row") { Tint = LobbyKit.FeltLight, Size = new Vector2(0, 150) };
        list.AddRow(element);
        // Any kind other than Invited gets a registered row, so a third list would need its own
        // case here.
        FriendRow row = kind == R.Invited ? new InvitedRowManager() : new RegisteredRowManager();
        row.ProfilePicture = element.Add(new Picture("ProfilePicture", avatar) { PreserveAspect = true });
        row.ProfilePicture.Place(new Vector2(0f, 0.5f), new Vector2(85, 0), new Vector2(120, 120));
        row.DisplayName = LobbyKit.Label(element, "DisplayName", "Friend", new Vector2(0f, 0.5f), new Vector2(380, -28), new Vector2(420, 60), 40f, LobbyKit.Cream, bold: true);
        row.DisplayName.Horizontal = HorizontalAlignment.Left;
        row.RewardText = LobbyKit.Label(element, "RewardText", string.Empty, new Vector2(0f, 0.5f), new Vector2(380, 32), new Vector2(420, 50), 34f, LobbyKit.Gold);
        row.RewardText.Horizontal = HorizontalAlignment.Left;
        row.CollectButton = LobbyKit.Button(element, "CollectButton", "Collect", new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(220, 100), LobbyKit.Gold, row.CollectButtonClicked, LobbyKit.Ink);
        // Attached once its elements are set; the manager's Fill then calls Init on the returned
        // row.
        return element.AddComponent(row);
    }
}
