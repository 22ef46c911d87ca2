using System.Numerics;
using Vantelo.Client.Theme;

namespace Vantelo.Client.TableView;

/// <summary>The table's repeated sizes in the 1080 × 1920 design's units: its text roles, cards, plates and chips.</summary>
/// <remarks>The seat views, the table view and the table screen's bars and popups are built from these.</remarks>
public static class TableKit
{
    /// <summary>Name and stack on the player's own, larger plate.</summary>
    public const float UserSeatText = TypeScale.Small;

    /// <summary>Name and stack on the other seats' plates: a step under the player's own.</summary>
    public const float OtherSeatText = 27f;

    public const float BetText = TypeScale.Small;

    /// <summary>The amount a seat won, over its picture.</summary>
    public const float WinText = TypeScale.Lead;

    /// <summary>The seconds on a seat's extra-time badge.</summary>
    public const float ExtraTimeText = TypeScale.Compact;

    /// <summary>The balance on the table top.</summary>
    public const float BalanceText = TypeScale.Detail;

    public const float PotText = TypeScale.Body;

    /// <summary>The winning hand's description on the banner.</summary>
    public const float HandText = TypeScale.Field;

    /// <summary>The waiting notices over the board.</summary>
    public const float NoticeText = TypeScale.Compact;

    /// <summary>The action bar's buttons and the popups' answers.</summary>
    public const float ActionText = TypeScale.Control;

    /// <summary>The pre-selection buttons under the action bar.</summary>
    public const float PreselectText = TypeScale.Detail;

    /// <summary>The small buttons at the table's top and the amount panel's shortcuts.</summary>
    public const float ChromeText = TypeScale.Compact;

    /// <summary>The chosen amount in the amount panel.</summary>
    public const float AmountText = 50f;

    /// <summary>The initial standing in for a picture not loaded yet (the challenge's opponent).</summary>
    public const float InitialText = 90f;

    /// <summary>The board's cards and the distance between their centres.</summary>
    public static readonly Vector2 CommunityCard = new(130, 182);

    public const float CommunityPitch = 142f;

    /// <summary>Where the banner and the waiting notices sit from the table's centre: under the board.</summary>
    public static readonly Vector2 BelowBoard = new(0, 178);

    /// <summary>The player's own hole cards and the other seats' (shown at a showdown).</summary>
    public static readonly Vector2 UserCard = new(128, 179);

    public static readonly Vector2 OtherCard = new(96, 134);

    /// <summary>The face-down pair beside another seat's picture.</summary>
    public static readonly Vector2 SmallCard = new(54, 76);

    /// <summary>The name plates, and the margin their texts and the action tag keep from the plate's sides.</summary>
    public static readonly Vector2 UserPlate = new(260, 88);

    public static readonly Vector2 OtherPlate = new(228, 78);

    public const float PlateInset = 24f;

    /// <summary>The plate a seat's bet shows on.</summary>
    public static readonly Vector2 BetPlate = new(168, 52);

    /// <summary>The timer ring's width around the player's own picture and around the others'.</summary>
    public const float UserTimerRing = 240f;

    public const float OtherTimerRing = 206f;

    public const float DealerButton = 56f;
}
