/*
 * Assembles the table screen and holds the wordings, colours and small helpers that the other
 * builders of this class share. Create builds the table view first, then adds the action bar, the
 * chrome and the chat to it, and finally attaches the components that run the screen to the
 * controller element. The chrome must come before the chat, which looks up an element the chrome
 * adds. Place, MakeButton and MakeText give the builders one coordinate rule: positions are
 * centres, measured from the parent's corner.
 */
using System.Numerics;
using Vantelo.Client.TableView;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Table;

/// <summary>Builds the "Table" screen: the table view, the action bar with its slider and pre-selections, the popups, the chat and the notices, with their components.</summary>
public static partial class TableScreen
{
    public const string ScreenName = "Table";

    public const string LeaveTableQuestion = "Leave the table?";
    /// <summary>
    /// The 1000 is part of the text and is not computed, so it has to be kept in step by hand with
    /// the limit it describes.
    /// </summary>
    public const string LowBalanceWording = "You need at least 1000 chips to sit down.";
    public const string IamBackWording = "I am back";
    public const string LoadingWording = "Finding you a seat…";
    public const string BecomeProWording = "You are a pro now!";

    /// <summary>
    /// These are static readonly rather than const because FromHex runs when the class is
    /// initialised. Builders darken or fade nothing in place: a translucent panel is a copy made
    /// with another alpha.
    /// </summary>
    public static readonly Color ButtonRed = Color.FromHex("#B3362F");
    public static readonly Color ButtonGreen = Color.FromHex("#2F8F4E");
    public static readonly Color ButtonBlue = Color.FromHex("#2F5F9F");
    public static readonly Color ButtonGrey = Color.FromHex("#3A4250");
    public static readonly Color PanelDark = Color.FromHex("#1B2230");

    /// <summary>A new "Table" screen; `GameState` must already say the mode and the table size (the router sets them).</summary>
    public static Screen Create(TextureRegistry textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var screen = new Screen(ScreenName);
        var root = screen.Root;
        // Parent of the table view and holder of the scene's components; it is stretched before
        // the view is built inside it.
        var controller = root.Add(new Element("TableSceneManager"));
        controller.Stretch();
        var display = TableViewBuilder.Build(controller, textures);
        var view = display.Element;

        var actions = BuildActionBar(view);
        var parts = BuildChrome(view, textures);
        var chat = BuildChat(view);

        controller.AddComponent(new Gameplay());
        // Takes its references from the chrome record by name, so a mix-up can only come from the
        // order in which BuildChrome fills that record. The three challenge components travel
        // together in OwnChallengeViews.
        controller.AddComponent(new TableSceneManager
        {
            LoadingHolder = parts.Loading,
            LeaveTablePopup = parts.Leave,
            LeaveTableYesButton = parts.LeaveYes,
            LeaveTableNoButton = parts.LeaveNo,
            BackButton = parts.Back,
            LowBalancePopup = parts.LowBalance,
            LowBalancePopupShopButton = parts.Shop,
            LowBalancePopupCloseButton = parts.LowBalanceClose,
            ChatButton = parts.ChatButton,
            IamBackButton = parts.IamBack,
            ReviewHandsButton = parts.Review,
            CompareHandsButton = parts.Compare,
            BackToChallengesButton = parts.BackToChallenges,
            ChallengeInfoButton = parts.ChallengeInfo,
            ChallengeInfoPopup = parts.ChallengeInfoPopup,
            ResultNotification = parts.Result,
            ChallengeCompletedPopup = parts.ChallengeCompleted,
            OwnChallengeViews = new ChallengeTableViews(parts.ChallengeInfoView, parts.ResultView, parts.ChallengeCompletedView),
            BecomeProCongratsPopup = parts.Congrats,
            BecomeProCollectButton = parts.Collect,
            RewardNotification = parts.Reward,
            VanteloNotification = parts.Vantelo,
            VanteloNotificationCongText = parts.VanteloHeading,
            VanteloNotificationMessageText = parts.VanteloMessage,
        });
        _ = actions;
        // The chat popup is already in the view with its component attached, so its return value
        // is not needed here.
        _ = chat;
        view.AddComponent(new TableKeyboard());
        return screen;
    }

    /// <summary>
    /// Returns the child with its own type, so a caller can create, place and keep a Picture or
    /// Button in one expression. The zero anchor makes positions count from the parent's corner;
    /// elements that need another anchor, such as the chat rows, call Element's Place themselves.
    /// </summary>
    private static T Place<T>(Element parent, T child, Vector2 position, Vector2 size)
        where T : Element
    {
        child.Place(Vector2.Zero, position, size);
        return parent.Add(child);
    }

    /// <summary>
    /// The default font size suits the large popup buttons; smaller or busier buttons pass their
    /// own. The label is white whatever the button's colour.
    /// </summary>
    private static Button MakeButton(Element parent, string name, string label, Vector2 position, Vector2 size, Color color, float fontSize = TableKit.ActionText)
    {
        var button = Place(parent, new Button(name) { Tint = color }, position, size);
        button.WithLabel(label, fontSize, Color.White);
        return button;
    }

    /// <summary>
    /// The text is bold in each case, and its box is centred on the position. Callers that need a
    /// different alignment or wrapping set it on the returned text.
    /// </summary>
    private static Text MakeText(Element parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var text = Place(parent, new Text(name, content) { FontSize = fontSize, Style = FontStyle.Bold }, position, size);
        text.Tint = color;
        return text;
    }
}
