using System.Numerics;

namespace Vantelo.Client.TableView;

/// <summary>Where the seats and their bets sit for one table size, in the table view's design units, child 0 being the user's place at the bottom.</summary>
/// <remarks>Children follow clockwise on screen (bottom, left side, top, right side), the order in which players act.</remarks>
public sealed record SeatLayout(int Size, IReadOnlyList<Vector2> Seats, IReadOnlyList<Vector2> Bets)
{
    /// <summary>The design size of the portrait table view (the engine's reference canvas).</summary>
    public static readonly Vector2 DesignSize = new(1080, 1920);

    /// <summary>Centre of the felt, where the community cards lie.</summary>
    public static readonly Vector2 TableCentre = new(540, 860);

    /// <summary>Size of the table picture on screen.</summary>
    public static readonly Vector2 TableSize = new(900, 1452);

    public static readonly SeatLayout Two = new(2,
        [new(540, 1530), new(540, 300)],
        [new(540, 1248), new(540, 505)]);

    public static readonly SeatLayout Six = new(6,
        [new(540, 1530), new(140, 1250), new(140, 560), new(540, 300), new(940, 560), new(940, 1250)],
        [new(540, 1248), new(340, 1170), new(340, 620), new(540, 505), new(740, 620), new(740, 1170)]);

    public static readonly SeatLayout Nine = new(9,
        [
            new(540, 1530), new(200, 1420), new(130, 1070), new(130, 640), new(330, 300),
            new(750, 300), new(950, 640), new(950, 1070), new(880, 1420),
        ],
        [
            new(540, 1248), new(345, 1300), new(340, 1140), new(340, 640), new(385, 505),
            new(695, 505), new(740, 640), new(740, 1140), new(735, 1300),
        ]);

    /// <summary>The template for a table size, or null for sizes other than 2, 6 and 9.</summary>
    public static SeatLayout? For(long tableSize) => tableSize switch
    {
        2 => Two,
        6 => Six,
        9 => Nine,
        _ => null,
    };

    /// <summary>A unit vector from the seat towards the table's centre.</summary>
    public Vector2 TowardsCentre(int child)
    {
        var d = TableCentre - Seats[child];
        return d.LengthSquared() < 1e-6f ? -Vector2.UnitY : Vector2.Normalize(d);
    }
}
