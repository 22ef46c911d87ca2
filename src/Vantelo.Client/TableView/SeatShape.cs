using System.Numerics;

namespace Vantelo.Client.TableView;

/// <summary>What a seat's view is shaped by: whether it is the player's own, its picture's radius, its plate, and which side faces the table.</summary>
internal readonly record struct SeatShape(bool User, float Radius, Vector2 Plate, Vector2 PlateAt, bool Upright, float Side)
{
    /// <summary>The shape of seat <paramref name="child"/> (0 is the player's own) of <paramref name="layout"/>.</summary>
    public static SeatShape Of(SeatLayout layout, int child)
    {
        var user = child == 0;
        var r = user ? SeatViewFactory.UserPictureRadius : SeatViewFactory.OtherPictureRadius;
        var plate = user ? TableKit.UserPlate : TableKit.OtherPlate;
        var toCentre = layout.TowardsCentre(child);
        var upright = MathF.Abs(toCentre.X) < 0.3f;
        return new SeatShape(user, r, plate, new Vector2(0, r + (plate.Y / 2) - 6), upright, upright || toCentre.X >= 0 ? 1f : -1f);
    }
}
