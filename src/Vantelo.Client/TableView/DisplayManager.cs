using System.Globalization;
using Vantelo.Client.State;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Routines;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.TableView;

/// <summary>Turns table events into what the player sees: seats around the table, community cards, pot, bets, dealing, actions, winners, notices and turn timers.</summary>
/// <remarks>It holds no game rules; the live dispatcher and the replay parser call the same operations.</remarks>
public sealed partial class DisplayManager : Component
{
    public const string TableSizeLogPrefix = "Table size  : ";
    public const string StartLog = "DisplayManager start function called. Instantiating seats";
    public const string StartedLog = "Starting Display Manager..";
    public const string TableSizeNotSetLog = "GameState.TableSize is not set!!";
    public const string PlayerSeatsNullLog = "playerSeats object is null";
    public const string PlayerSeatsNullOnSeatingLog = "playerseats is null";
    public const string MySeatLogPrefix = "My seat is seat";
    public const string SeatCountLogPrefix = "Seat objects mapped : ";
    public const string PictureSetLogPrefix = "Profile picture set for seat ";
    public const string PictureUndecodableLogPrefix = "Profile picture could not be decoded for seat ";
    public const string UnknownSeatLogPrefix = "No seat view for ";
    public const int ProfilePictureSize = 200;

    private readonly Dictionary<string, Texture> fetchedPictures = new(StringComparer.Ordinal);

    public required Element SceneManager { get; init; }

    public required CardMotion Flop1 { get; init; }

    public required CardMotion Flop2 { get; init; }

    public required CardMotion Flop3 { get; init; }

    public required CardMotion TurnCard { get; init; }

    public required CardMotion RiverCard { get; init; }

    public required Element PotAmountObject { get; init; }

    public required Text PotAmountText { get; init; }

    public required Element CoinStack { get; init; }

    public required Element PleaseWaitForOtherPlayerText { get; init; }

    public required Element PleaseWaitForHandToCompleteText { get; init; }

    public required Sprite CheckSprite { get; init; }

    public required Sprite FoldSprite { get; init; }

    public required Sprite CallSprite { get; init; }

    public required Sprite RaiseSprite { get; init; }

    public required Sprite AllInSprite { get; init; }

    public required Sprite BetSprite { get; init; }

    public required Sprite SettingOutSprite { get; init; }

    public required IReadOnlyList<Sprite> DummyProfilePictures { get; init; }

    public required Element TableObject { get; init; }

    /// <summary>The winning-hand banner; its first child is the text that receives the hand description.</summary>
    public required Element WinningCombinationText { get; init; }

    /// <summary>The seat layout templates by table size (2, 6, 9): each builds a fresh layout whose children are seat views.</summary>
    public required IReadOnlyDictionary<long, Func<Element>> SeatTemplates { get; init; }

    /// <summary>Seat id to seat view, in the layout's child order (the user's seat first).</summary>
    public OrderedDictionary<string, SeatManager> seatObjects { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The seat layout created for the current table, or null.</summary>
    public Element? playerSeats { get; private set; }

    public CardSprites? CardSprites { get; private set; }

    public AnimationController? Animations { get; private set; }

    private IEnumerable<CardMotion> CommunityCards
    {
        get
        {
            yield return Flop1;
            yield return Flop2;
            yield return Flop3;
            yield return TurnCard;
            yield return RiverCard;
        }
    }

    protected override void OnOpen()
    {
        Log.Info(TableSizeLogPrefix + GameState.TableSize.ToString(CultureInfo.InvariantCulture));
        Log.Info(StartLog);
        Init();
        Log.Info(StartedLog);
        CardSprites = SceneManager.GetComponent<CardSprites>();
        Animations = GetComponent<AnimationController>();
    }

    protected override void OnClose()
    {
        foreach (var texture in fetchedPictures.Values)
        {
            texture.Dispose();
        }
        fetchedPictures.Clear();
    }

    /// <summary>Creates the seat layout for the table size under the table, starts an empty seat map and sets the pot text to "0".</summary>
    public void Init()
    {
        var size = GameState.TableSize;
        if (!SeatTemplates.TryGetValue(size, out var template) || size is not (2 or 6 or 9))
        {
            Log.Error(TableSizeNotSetLog);
            return;
        }
        playerSeats = template();
        if (playerSeats is null)
        {
            Log.Error(PlayerSeatsNullLog);
        }
        else
        {
            TableObject.Add(playerSeats);
        }
        seatObjects = new OrderedDictionary<string, SeatManager>(StringComparer.Ordinal);
        PotAmountText.Content = "0";
    }

    /// <summary>Removes the seat layout (the user left the table); <see cref="Init"/> builds a new one.</summary>
    public void SelfDestroy()
    {
        playerSeats?.Destroy();
        playerSeats = null;
        // Views of a removed layout must not be touched by late calls; they find no seat instead.
        seatObjects = new OrderedDictionary<string, SeatManager>(StringComparer.Ordinal);
    }

    /// <summary>Maps the layout's seat views to seat ids so that the user's seat is child 0 at the bottom.</summary>
    public void SetMySeatAs(string seat)
    {
        var m = SeatId.NumberOf(seat);
        var n = (int)GameState.TableSize;
        Log.Info(MySeatLogPrefix + m.ToString(CultureInfo.InvariantCulture));
        seatObjects = new OrderedDictionary<string, SeatManager>(StringComparer.Ordinal);
        if (playerSeats is null)
        {
            Log.Error(PlayerSeatsNullOnSeatingLog);
        }
        else
        {
            var order = SeatOrder(m, n);
            for (var i = 0; i < order.Length && i < playerSeats.ChildCount; i++)
            {
                if (playerSeats.GetChild(i).GetComponent<SeatManager>() is { } view)
                {
                    seatObjects[order[i]] = view;
                }
            }
        }
        Log.Info(SeatCountLogPrefix + seatObjects.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The seat id at each child of the layout: child i shows seat (m + i) mod N, with N for 0.</summary>
    public static string[] SeatOrder(int mySeatNumber, int tableSize)
    {
        if (tableSize is < 1 or > SeatId.MaxSeats)
        {
            return [];
        }
        var order = new string[tableSize];
        for (var i = 0; i < tableSize; i++)
        {
            var k = (mySeatNumber + i) % tableSize;
            order[i] = SeatId.Of(k == 0 ? tableSize : k);
        }
        return order;
    }

    /// <summary>The view of a mapped seat, or null (logged) for a seat the map does not hold.</summary>
    public SeatManager? SeatView(string seat)
    {
        if (seatObjects.TryGetValue(seat, out var view))
        {
            return view;
        }
        // After getting up the seat views are gone and the table's late messages find none: expected, not an error.
        if (playerSeats is not null)
        {
            Log.Error(UnknownSeatLogPrefix + seat);
        }
        return null;
    }

    public void DisplayProfile(string seat)
    {
        if (SeatView(seat) is { } view)
        {
            view.Element.Active = true;
            view.UnblurProfilePicture();
        }
    }

    public void HideProfile(string seat)
    {
        if (SeatView(seat) is { } view)
        {
            view.Element.Active = false;
        }
    }

    public void SetProfilePicture(string seat, int index)
    {
        if (SeatView(seat) is not { } view)
        {
            return;
        }
        view.Element.Active = true;
        if (seat == PlayerData.seat && PlayerData.myProfilePicture is { } mine)
        {
            view.SetProfilePicture(mine);
        }
        else if (index >= 0 && index < DummyProfilePictures.Count)
        {
            view.SetProfilePicture(DummyProfilePictures[index]);
        }
    }

    public void SetProfilePictureFromURL(string seat, string url)
    {
        if (SeatView(seat) is not { } view)
        {
            return;
        }
        view.Element.Active = true;
        TableViewPorts.Pictures.DownloadPictureForSeat(url, seat, OnProfilePictureFetched);
    }

    /// <summary>Decodes the bytes into a 200 × 200 picture and sets it as the seat's profile picture.</summary>
    public void OnProfilePictureFetched(string seat, byte[] imageBytes)
    {
        if (!IsOpen || SeatView(seat) is not { } view)
        {
            return;
        }
        var image = ImageCodec.TryDecode(imageBytes);
        if (image is null)
        {
            Log.Error(PictureUndecodableLogPrefix + seat);
            return;
        }
        if (image.Width != ProfilePictureSize || image.Height != ProfilePictureSize)
        {
            image = ImageResampler.Resize(image, ProfilePictureSize, ProfilePictureSize);
        }
        if (fetchedPictures.Remove(seat, out var old))
        {
            old.Dispose();
        }
        // Seats frame the picture in a ring: a square photo's corners would show outside it.
        var texture = new Texture("profile " + seat, ImageMask.Circle(image));
        fetchedPictures[seat] = texture;
        view.SetProfilePicture(new Sprite(texture));
        Log.Info(PictureSetLogPrefix + seat);
    }

    public void BlurProfilePicture(string seat) => SeatView(seat)?.BlurProfilePicture();

    public void UnblurProfilePicture(string seat) => SeatView(seat)?.UnblurProfilePicture();

    public void UnblurAllProfilePictures()
    {
        foreach (var view in seatObjects.Values)
        {
            view.UnblurProfilePicture();
        }
    }

    public void SetName(string seat, string name) => SeatView(seat)?.SetName(name);

    public void DisplayProBadge(string seat) => SeatView(seat)?.DisplayProBadge();

    public void HideProBadge(string seat) => SeatView(seat)?.HideProBadge();

    public void DisplayDealerButton(string dealer)
    {
        foreach (var view in seatObjects.Values)
        {
            view.HideDealerButton();
        }
        SeatView(dealer)?.ShowDealerButton();
    }

    private Routine StartDelayed(double seconds, Action action, string name) => StartRoutine(AfterBody(seconds, action), name);

    private static IEnumerable<Wait> AfterBody(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
