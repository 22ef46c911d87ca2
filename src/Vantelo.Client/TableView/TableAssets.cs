using System.Collections.Concurrent;
using System.Reflection;
using Vantelo.Engine.Graphics;

namespace Vantelo.Client.TableView;

/// <summary>The table's pictures, embedded in the client and registered once under their asset names.</summary>
public static class TableAssets
{
    public const string ResourcePrefix = "Vantelo.Assets/";

    public const string Room = "Table/Room.png";
    public const string TableGreen = "Table/TableGreen.png";
    public const string TableBlue = "Table/TableBlue.png";
    public const string LogoVantelo = "Table/LogoVantelo.png";
    public const string LogoChallenges = "Table/LogoChallenges.png";
    public const string LogoPractice = "Table/LogoPractice.png";
    public const string WinnerBanner = "Table/WinnerBanner.png";

    public const string CardBack = "Cards/Back.png";
    public const string WinningOverlay = "Cards/WinningOverlay.png";
    public const string LosingOverlay = "Cards/LosingOverlay.png";

    public const string ChipsIcon = "Chips/ChipsIcon.png";
    public const string PotStack = "Chips/PotStack.png";
    public const string DealerButton = "Chips/DealerButton.png";

    public const string ProBadge = "Seat/ProBadge.png";
    public const string NamePlate = "Seat/NamePlate.png";
    public const string BetPlate = "Seat/BetPlate.png";
    public const string PictureMask = "Seat/PictureMask.png";
    public const string PlateMask = "Seat/PlateMask.png";
    public const string PictureFrame = "Seat/PictureFrame.png";
    public const string WinnerLabel = "Seat/WinnerLabel.png";
    public const string WinnerRing = "Seat/WinnerRing.png";
    public const string ExtraTime = "Seat/ExtraTime.png";
    public const string TimerRing = "Seat/TimerRing.png";
    public const string TimerMarker = "Seat/TimerMarker.png";
    public const string TimerDash = "Seat/TimerDash.png";

    public const string ActionCheck = "Actions/Check.png";
    public const string ActionFold = "Actions/Fold.png";
    public const string ActionCall = "Actions/Call.png";
    public const string ActionRaise = "Actions/Raise.png";
    public const string ActionAllIn = "Actions/AllIn.png";
    public const string ActionBet = "Actions/Bet.png";
    public const string ActionSittingOut = "Actions/SittingOut.png";

    /// <summary>How many placeholder profile pictures there are (the dispatcher uses indexes 0 to 13).</summary>
    public const int AvatarCount = 14;

    /// <summary>The suit lists' rank order: the ace at index 9, then jack, king, queen.</summary>
    public const string SuitListRanks = "23456789TAJKQ";

    public static string Card(char suit, char rank) => $"Cards/{suit}{rank}.png";

    /// <summary>A card of the four-colour deck: its own clubs and diamonds, the same hearts and spades.</summary>
    public static string Card(char suit, char rank, bool fourColour) =>
        fourColour && suit is 'C' or 'D' ? $"Cards/FourColour/{suit}{rank}.png" : Card(suit, rank);

    public static string Avatar(int index) => $"Avatars/Avatar{index:00}.png";

    /// <summary>Every embedded asset name under the prefix, for checks and preloading.</summary>
    public static IEnumerable<string> Names() =>
        typeof(TableAssets).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..]);

    /// <summary>The encoded bytes of an embedded asset; throws when there is none of that name.</summary>
    public static byte[] Read(string name)
    {
        using var stream = Open(name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The sprite of an asset, registered on first use and decoded once it is first drawn.</summary>
    public static Sprite Sprite(TextureRegistry registry, string name)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.Find(name) is { } known)
        {
            return known;
        }
        // The header gives the size the layout needs; the pixels wait for the first draw, which many never get.
        Span<byte> header = stackalloc byte[24];
        using (var stream = Open(name))
        {
            stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        return ImageCodec.TryReadPngSize(header, out var width, out var height)
            ? registry.Register(name, width, height, () => Decoded(name))
            : registry.Register(name, Decoded(name));
    }

    private static Stream Open(string name) =>
        typeof(TableAssets).Assembly.GetManifestResourceStream(ResourcePrefix + name) ?? throw new FileNotFoundException("No embedded asset " + name);

    /// <summary>The decoded pixels of an asset; shared, so callers must not write into them.</summary>
    public static Image Decoded(string name)
    {
        if (decoded.TryGetValue(name, out var held) && held.TryGetTarget(out var image))
        {
            return image;
        }
        image = ImageCodec.Decode(Read(name));
        decoded[name] = new WeakReference<Image>(image);
        return image;
    }

    // Held weakly: the window's renderer drops a texture's pixels once it has its own copy, and holding them here
    // kept every picture twice. Loops alive together (tests) still share one decoding.
    private static readonly ConcurrentDictionary<string, WeakReference<Image>> decoded = new(StringComparer.Ordinal);

    /// <summary>A suit's 13 card pictures in the suit-list order.</summary>
    public static Sprite[] SuitList(TextureRegistry registry, char suit, bool fourColour = false) =>
        [.. SuitListRanks.Select(rank => Sprite(registry, Card(suit, rank, fourColour)))];

    internal static Assembly Assembly => typeof(TableAssets).Assembly;
}
