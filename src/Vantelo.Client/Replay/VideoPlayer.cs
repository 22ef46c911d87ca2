using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Replay;

/// <summary>Plays a stored hand back on one table view like a video: one play/pause button, the table's own pace between messages.</summary>
/// <remarks>
/// The screen hands over the fetched record; the player finds the replayed seat and hole cards, orders the gamelog and
/// seats the view. Each press of play after the end starts a new run of the same hand on the same view. A record that
/// lacks any map on the way to "seat" or "hole" leaves the view not ready (no button) and logs why.
/// </remarks>
public sealed partial class VideoPlayer : Component
{
    public const string ConfigKey = "config";
    public const string GamelogKey = "gamelog";
    public const string PlayersKey = "players";
    public const string SeatKey = "seat";
    public const string HoleKey = "hole";

    public const string ChalProNoSeatLog = "<seat> field is unset in chalpro hand config";
    public const string ChalProNoHoleLog = "<hole> object is not present in chalpro hand config";
    public const string NlhNoSeatLog = "<seat> field is unset in Top NLH hand config";
    public const string NlhOtherNoHoleLog = "<hole> object is not present in NLH hand config";
    public const string FetchingCompletedLog = "fetching completed";

    /// <summary>Whether the replay is playing (true) or paused (false).</summary>
    public bool buttonActive { get; private set; }

    public Sprite? startSprite { get; set; }

    public Sprite? pauseSprite { get; set; }

    /// <summary>The play/pause button, centred on the table view.</summary>
    public Button? but { get; set; }

    /// <summary>Covers the table area; a tap brings the play/pause button back while playing.</summary>
    public Button? tableButton { get; set; }

    /// <summary>The tinted layer over the table that fades in and out with the button.</summary>
    public Picture? playArea { get; set; }

    public GamelogParser? gamelogParser { get; private set; }

    /// <summary>A run through the gamelog is in progress.</summary>
    public bool enteredParser { get; private set; }

    public string? userSeat { get; private set; }

    public string? card1 { get; private set; }

    public string? card2 { get; private set; }

    /// <summary>The gamelog in replay order; empty until a hand is prepared.</summary>
    public SortedDictionary<long, TreeValue> gamelog { get; private set; } = [];

    /// <summary>A hand is prepared and can be played.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The controls this player follows with others (the two tables of a compare); none when it plays alone.</summary>
    public ReplayControls? Controls { get; set; }

    /// <summary>Raised when a run ends, with whether it ended on an error.</summary>
    public event Action<bool>? RunEnded;

    protected override void OnOpen()
    {
        gamelogParser = GetComponent<GamelogParser>();
        if (but is not null)
        {
            but.Clicked += OnPlayPressed;
        }
        if (tableButton is not null)
        {
            tableButton.Clicked += TableButton;
        }
        SetTableButton(false);
        SetButton(IsReady);
        ShowLook();
    }

    protected override void OnClose()
    {
        if (but is not null)
        {
            but.Clicked -= OnPlayPressed;
        }
        if (tableButton is not null)
        {
            tableButton.Clicked -= TableButton;
        }
    }

    /// <summary>Prepares the replay of one player's play of a recorded pro hand.</summary>
    public void OnChalProGamelogFetched(TreeValue? chalProHand)
    {
        var config = chalProHand?.Child(ConfigKey);
        if (config?.Child(SeatKey) is not { Kind: TreeKind.Text } seat)
        {
            Log.Error(ChalProNoSeatLog);
            return;
        }
        if (HoleCards.FromTree(config.Child(HoleKey)) is not { } hole)
        {
            Log.Error(ChalProNoHoleLog);
            return;
        }
        Prepare(seat.Text, hole, chalProHand!.Child(GamelogKey));
    }

    /// <summary>Prepares the replay of the user's play of a regular hand; returns the user's seat, or none when the record lacks it.</summary>
    public string? OnNLHHandGamelogFetched(TreeValue? handDetails)
    {
        var mine = GameState.playerID is { } uid ? handDetails?.Child(ConfigKey)?.Child(PlayersKey)?.Child(uid) : null;
        if (mine?.Child(SeatKey) is not { Kind: TreeKind.Text } seat)
        {
            Log.Error(NlhNoSeatLog);
            return null;
        }
        if (HoleCards.FromTree(mine.Child(HoleKey)) is not { } hole)
        {
            Log.Error(ChalProNoHoleLog);
            return null;
        }
        Prepare(seat.Text, hole, handDetails!.Child(GamelogKey));
        return seat.Text;
    }

    /// <summary>Prepares the replay of whoever sat in <paramref name="seatToFollow"/> in another hand (the second table of a statistics compare).</summary>
    public void OnNLHHandGamelogFetched(string? seatToFollow, TreeValue? handDetails)
    {
        var players = handDetails?.Child(ConfigKey)?.Child(PlayersKey);
        if (seatToFollow is null || players is not { IsMap: true })
        {
            return;
        }
        foreach (var (_, player) in players.Children)
        {
            if (player.Child(SeatKey) is not { Kind: TreeKind.Text } seat || seat.Text != seatToFollow)
            {
                continue;
            }
            if (HoleCards.FromTree(player.Child(HoleKey)) is not { } hole)
            {
                Log.Error(NlhOtherNoHoleLog);
                return;
            }
            Prepare(seatToFollow, hole, handDetails!.Child(GamelogKey));
            return;
        }
    }

    private void Prepare(string seat, HoleCards hole, TreeValue? log)
    {
        userSeat = seat;
        card1 = hole.C1;
        card2 = hole.C2;
        gamelog = Gamelog.SortGameLog(log);
        gamelogParser?.SetupSeat(seat);
        Log.Info(FetchingCompletedLog);
        IsReady = true;
        SetButton(true);
        ShowLook();
    }
}
