/*
 * Builds what surrounds the table: the top buttons, the popups, the notices and the chat.
 * BuildChrome attaches its elements to the view and returns references to them in a Chrome record,
 * from which Create fills the TableSceneManager. BuildChat runs after it, because it searches the
 * view for the notification dot that BuildChrome puts on the chat button. No click handlers are
 * attached here; the only behaviour set is that dismissing a popup does the same as clicking one
 * of its buttons.
 */
using System.Numerics;
using Vantelo.Client.TableView;
using Vantelo.Client.TableView.Notifications;
using Vantelo.Client.Theme;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

public static partial class TableScreen
{
    /// <summary>The screen's buttons, popups and notices around the table.</summary>
    private sealed record Chrome(
        Element Loading,
        Popup Leave,
        Button LeaveYes,
        Button LeaveNo,
        Button Back,
        Popup LowBalance,
        Button Shop,
        Button LowBalanceClose,
        Button ChatButton,
        Button IamBack,
        Button Review,
        Button Compare,
        Button BackToChallenges,
        Button ChallengeInfo,
        Popup ChallengeInfoPopup,
        ChallengeInfoPopup ChallengeInfoView,
        Element Result,
        ResultNotification ResultView,
        Element ChallengeCompleted,
        Challenges.ChallengeCompletedPopup ChallengeCompletedView,
        Popup Congrats,
        Button Collect,
        RewardNotification Reward,
        Element Vantelo,
        Text VanteloHeading,
        Text VanteloMessage);

    /// <summary>
    /// Elements join the view as they are made, so the returned record carries references only. The
    /// notices are switched off here once their children and components are in place, while the
    /// buttons and the loading holder are left active.
    /// </summary>
    private static Chrome BuildChrome(Element view, TextureRegistry textures)
    {
        var back = MakeButton(view, "BackButton", "Leave", new Vector2(975, 60), new Vector2(170, 80), ButtonGrey, TableKit.ChromeText);
        var chatButton = MakeButton(view, "ChatButton", "Chat", new Vector2(790, 60), new Vector2(170, 80), ButtonBlue, TableKit.ChromeText);
        // Sits at the top right corner of the 170 by 80 chat button and starts hidden. BuildChat
        // finds it by this name, so renaming it here alone would leave the chat with a dot that is
        // not on screen.
        var dot = Place(chatButton, new Picture("NotificationDot") { Tint = ButtonRed }, new Vector2(160, 10), new Vector2(30, 30));
        dot.Active = false;
        // Shares its centre with the compare button below, so the two cannot usefully be visible
        // together. Both labels start empty and must be set before the buttons say anything.
        var review = MakeButton(view, "ReviewHandsButton", string.Empty, new Vector2(600, 60), new Vector2(180, 80), ButtonGrey, TableKit.ChromeText);
        var compare = MakeButton(view, "CompareHandsButton", string.Empty, new Vector2(600, 60), new Vector2(190, 80), ButtonGrey, TableKit.ChromeText);
        var backToChallenges = MakeButton(view, "BackToChallengesButton", "Challenges", new Vector2(420, 150), new Vector2(230, 80), ButtonGrey, TypeScale.Small);
        var challengeInfo = MakeButton(view, "ChallengeInfoButton", "i", new Vector2(600, 150), new Vector2(80, 80), ButtonBlue, TypeScale.Control);
        var iamBack = MakeButton(view, "IamBackButton", IamBackWording, new Vector2(540, 1830), new Vector2(420, 120), ButtonGreen, TypeScale.Lead);

        var loading = Place(view, new Picture("LoadingHolder") { Tint = PanelDark with { A = 0.85f } }, new Vector2(540, 1040), new Vector2(620, 110));
        MakeText(loading, "Text", LoadingWording, new Vector2(310, 55), new Vector2(580, 80), TypeScale.Body, Color.White);

        var leave = view.Add(new Popup("LeaveTablePopup"));
        leave.Panel.Size = new Vector2(760, 380);
        leave.Panel.Tint = PanelDark;
        MakeText(leave.Panel, "Question", LeaveTableQuestion, new Vector2(380, 110), new Vector2(700, 90), TypeScale.Heading, Color.White);
        var yes = MakeButton(leave.Panel, "YesButton", "Yes", new Vector2(200, 280), new Vector2(260, 100), ButtonRed);
        var no = MakeButton(leave.Panel, "NoButton", "No", new Vector2(560, 280), new Vector2(260, 100), ButtonBlue);
        // Dismissing the popup counts as pressing No, so closing it without an answer never takes
        // the Yes path.
        leave.Dismiss = no.Click;

        var low = view.Add(new Popup("LowBalancePopup"));
        low.Panel.Size = new Vector2(820, 400);
        low.Panel.Tint = PanelDark;
        MakeText(low.Panel, "Text", LowBalanceWording, new Vector2(410, 110), new Vector2(760, 120), TypeScale.Control, Color.White);
        var shop = MakeButton(low.Panel, "ShopButton", "Shop", new Vector2(230, 300), new Vector2(280, 100), ButtonGreen);
        var lowClose = MakeButton(low.Panel, "CloseButton", "Close", new Vector2(590, 300), new Vector2(280, 100), ButtonGrey);
        low.Dismiss = lowClose.Click;

        var info = view.Add(new Popup("ChallengeInfoPopup"));
        info.Panel.Tint = PanelDark;
        // The position given here is provisional: BuildChallengeInfo places the button again,
        // lower in the panel. The button is made first because that method needs it for the
        // component.
        var infoBack = MakeButton(info.Panel, "GoBackButton", "Back", new Vector2(450, 520), new Vector2(260, 90), ButtonGrey);
        var infoView = BuildChallengeInfo(info, infoBack);
        info.Dismiss = infoBack.Click;

        // A plain picture rather than a Popup, so it has no inner panel and no Dismiss.
        // BuildResultBanner fills it while it is still active; it is hidden right after.
        var result = Place(view, new Picture("ResultNotification") { Tint = PanelDark with { A = 0.95f } }, new Vector2(540, 1000), new Vector2(900, 260));
        var resultView = BuildResultBanner(result, textures);
        result.Active = false;
        var completed = Place(view, new Picture("ChallengeCompletedPopup") { Tint = PanelDark }, new Vector2(540, 960), new Vector2(900, 700));
        var completedView = Challenges.ChallengeCompletedPopupLayout.Build(completed, "Back to challenges");
        completed.Active = false;

        // The panel's size is not set here, unlike in the popups above, so the text and button
        // positions depend on the size a Popup starts with.
        var congrats = view.Add(new Popup("BecomeProCongratsPopup"));
        congrats.Panel.Tint = PanelDark;
        MakeText(congrats.Panel, "Text", BecomeProWording, new Vector2(450, 200), new Vector2(800, 120), TypeScale.Banner, Color.White);
        var collect = MakeButton(congrats.Panel, "CollectButton", "Collect", new Vector2(450, 470), new Vector2(300, 100), ButtonGreen);
        // Dismissing goes through the Collect click, so this popup has no way out that skips
        // collecting.
        congrats.Dismiss = collect.Click;

        var rewardBanner = Place(view, new Picture("RewardNotification") { Tint = PanelDark with { A = 0.95f } }, new Vector2(540, 300), new Vector2(760, 180));
        var rewardImage = Place(rewardBanner, new Picture("RewardImage", TableAssets.Sprite(textures, TableAssets.WinnerRing)), new Vector2(100, 90), new Vector2(140, 140));
        var rewardName = MakeText(rewardBanner, "RewardName", string.Empty, new Vector2(440, 90), new Vector2(560, 100), TypeScale.Lead, Color.FromHex("#F2D27A"));
        var reward = rewardBanner.AddComponent(new RewardNotification { RewardImage = rewardImage, RewardName = rewardName, Badges = BadgeArt.Register(textures) });
        rewardBanner.Active = false;

        var vantelo = Place(view, new Picture("VanteloNotification") { Tint = PanelDark with { A = 0.95f } }, new Vector2(540, 500), new Vector2(900, 200));
        var heading = MakeText(vantelo, "VanteloNotificationCongText", string.Empty, new Vector2(450, 50), new Vector2(860, 70), TypeScale.Lead, Color.FromHex("#F2D27A"));
        var message = MakeText(vantelo, "VanteloNotificationMessageText", string.Empty, new Vector2(450, 135), new Vector2(860, 100), TypeScale.Compact, Color.White);
        // Lets a message longer than one line break within the 860 by 100 box; the heading above
        // stays on one line's height of 70.
        message.Wrap = true;
        vantelo.Active = false;

        // The arguments are positional and many share the type Button, so swapping two, such as
        // yes and no, still compiles and wires the wrong button. Keep this order in step with the
        // record's parameters.
        return new Chrome(loading, leave, yes, no, back, low, shop, lowClose, chatButton, iamBack, review, compare, backToChallenges,
            challengeInfo, info, infoView, result, resultView, completed, completedView, congrats, collect, reward, vantelo, heading, message);
    }

    private static ChatPopup BuildChat(Element view)
    {
        // The popup itself is clear, not modal and lets the pointer through, so the table stays
        // usable while the chat is open. Only the panel, which blocks the pointer below, takes the
        // clicks that land on it.
        var popup = view.Add(new Popup("ChatPopup") { Modal = false, Tint = Color.Clear, BlocksPointer = false });
        // The panel stays above the player's own seat: on his turn he still sees his cards, the board and the buttons.
        popup.Panel.Place(Vector2.Zero, new Vector2(540, 740), new Vector2(960, 800));
        popup.Panel.Tint = PanelDark with { A = 0.96f };
        popup.Panel.BlocksPointer = true;
        var panel = popup.Panel;
        var close = MakeButton(panel, "CloseButton", "×", new Vector2(910, 50), new Vector2(80, 80), ButtonGrey, TypeScale.Heading);
        popup.Dismiss = close.Click;
        // Covers y from 80 to 500 in the panel; the blocker below begins exactly at 500, so a
        // change of height here must move the blocker too.
        var list = Place(panel, new ScrollList("MessagesContent") { Spacing = 8, ClipsChildren = true }, new Vector2(455, 290), new Vector2(850, 420));
        // Drags on the panel's edges would otherwise scroll the list; the blocker keeps them on the panel.
        var blocker = Place(panel, new TableView.Notifications.DragBlocker("ListEdgeBlocker"), new Vector2(480, 515), new Vector2(900, 30));
        // Place has already attached the blocker to the panel, so no reference to it is kept.
        _ = blocker;
        var lines = new List<Button>();
        for (var i = 0; i < ChatPopup.Lines.Count; i++)
        {
            // Centres stand 190 apart for buttons 180 wide, which leaves gaps of 10. Index 0
            // covers 10 to 190 and index 4 covers 770 to 950 of the 960 width; a sixth line would
            // fall outside the panel.
            var x = 100 + (i * 190);
            lines.Add(MakeButton(panel, "Message" + (i + 1) + "Button", ChatPopup.Lines[i], new Vector2(x, 585), new Vector2(180, 80), ButtonBlue, 26));
        }
        var input = Place(panel, new TextInput("MessageTextInputField") { MaxLength = 120 }, new Vector2(380, 715), new Vector2(700, 90));
        input.Placeholder.Content = "Say something…";
        var send = MakeButton(panel, "SendButton", "Send", new Vector2(830, 715), new Vector2(180, 90), ButtonGreen, TableKit.PreselectText);
        // Needs BuildChrome to have run on the same view. If the dot is not found, a detached
        // element takes its place: the component still gets a non-null dot, but switching it on
        // shows nothing.
        var dot = view.FindDeep("NotificationDot") ?? new Element("NotificationDot");
        (Element, ChatMessage) Row()
        {
            // The name above its line: a long name never runs into the message.
            var row = new Element("ChatMessage") { Size = new Vector2(0, 80) };
            // Anchored at the row's left edge and half its height, so offsets count from the
            // middle: the name covers -35 to -3 and the message -2 to 38, both inside the row's
            // height of 80.
            var nick = row.Add(new Text("NicknameText") { FontSize = TypeScale.Fine, Style = FontStyle.Bold, Horizontal = HorizontalAlignment.Left, Tint = Color.FromHex("#F2D27A") });
            nick.Place(new Vector2(0, 0.5f), new Vector2(425, -19), new Vector2(830, 32));
            var text = row.Add(new Text("MessageText") { FontSize = TypeScale.Small, Horizontal = HorizontalAlignment.Left, Tint = Color.White });
            text.Place(new Vector2(0, 0.5f), new Vector2(425, 18), new Vector2(830, 40));
            return (row, row.AddComponent(new ChatMessage { NicknameText = nick, MessageText = text }));
        }
        // ChatMessageTemplate receives the Row function itself, not a finished row, so each call
        // creates a new element with its own ChatMessage component.
        return popup.AddComponent(new ChatPopup
        {
            Panel = popup,
            NotificationDot = dot,
            MessageTextInputField = input,
            SendButton = send,
            CloseButton = close,
            LineButtons = lines,
            MessagesContent = list,
            ChatMessageTemplate = Row,
        });
    }
}
