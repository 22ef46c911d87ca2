/*
 * Yields every picture as a pair of asset path and finished canvas, group by group: cards, table,
 * chips, badges, avatars, timer. The sequence is lazy, so a group's painter is built and a picture
 * is drawn only when the caller's loop reaches it, and enumerating a second time draws everything
 * again. The paths are the contract with whatever loads the art, so renaming one here means
 * renaming it there too. Painters that need fonts get the shared style through an instance, while
 * the others are static.
 */
using Vantelo.Tools.ArtGen.Raster;

namespace Vantelo.Tools.ArtGen.Art;

/// <summary>Every picture the table uses, by its asset path.</summary>
public static class ArtCatalog
{
    /// <summary>
    /// Each character goes straight into a file name and into the painter's switches, so the
    /// letters must stay the ones CardPainter and SuitShapes understand. The ten is T in the path,
    /// as in Cards/CT.png, though its face reads 10.
    /// </summary>
    private const string Suits = "CDHS";
    private const string Ranks = "23456789TAJKQ";

    public static IEnumerable<(string Name, Canvas Canvas)> All(ArtStyle style, string? only)
    {
        // A null filter lets all groups through. Otherwise the match is exact and case-sensitive,
        // and an unknown name gives an empty sequence rather than an error.
        bool Want(string group) => only is null || only == group;
        if (Want("cards"))
        {
            var cards = new CardPainter(style);
            foreach (var s in Suits)
            {
                foreach (var r in Ranks)
                {
                    yield return ($"Cards/{s}{r}.png", cards.Face(s, r));
                }
            }
            // The four-colour deck differs only in clubs and diamonds.
            var fourColour = new CardPainter(style, ArtStyle.FourColourSuit);
            // Hearts and spades keep their usual colours in FourColourSuit, so only 26 extra faces
            // are drawn, and a four-colour deck takes its other suits from the plain folder.
            foreach (var s in "CD")
            {
                foreach (var r in Ranks)
                {
                    yield return ($"Cards/FourColour/{s}{r}.png", fourColour.Face(s, r));
                }
            }
            yield return ("Cards/Back.png", cards.Back());
            yield return ("Cards/WinningOverlay.png", cards.WinningOverlay());
            yield return ("Cards/LosingOverlay.png", cards.LosingOverlay());
        }
        if (Want("table"))
        {
            var table = new TablePainter(style);
            yield return ("Table/Room.png", TablePainter.Room(720, 1280));
            yield return ("Table/TableGreen.png", TablePainter.Table(Rgba.Hex(0x2F8F5B), Rgba.Hex(0x0F3F25)));
            yield return ("Table/TableBlue.png", TablePainter.Table(Rgba.Hex(0x2F6FA8), Rgba.Hex(0x0E2A4A)));
            yield return ("Table/LogoVantelo.png", table.Logo("VANTELO", "TEXAS HOLD'EM POKER", TablePainter.SpadeEmblem));
            yield return ("Table/LogoChallenges.png", table.Logo("CHALLENGES", "BEAT THE PROS", TablePainter.SwordsEmblem));
            yield return ("Table/LogoPractice.png", table.Logo("PRACTICE", "BECOME A PRO", TablePainter.TargetEmblem));
        }
        if (Want("chips"))
        {
            var chips = new ChipPainter(style);
            // The name becomes part of the path, so a new entry in Colors adds a file here without
            // further changes.
            foreach (var (name, color) in ChipPainter.Colors)
            {
                yield return ($"Chips/Chip{name}.png", ChipPainter.Chip(color));
            }
            // These locals are bound by position, not by name. Reordering Colors would still
            // compile but would recolour the stacks below, and fewer than five entries would
            // throw.
            var red = ChipPainter.Colors[0].Color;
            var blue = ChipPainter.Colors[1].Color;
            var green = ChipPainter.Colors[2].Color;
            var black = ChipPainter.Colors[3].Color;
            var purple = ChipPainter.Colors[4].Color;
            yield return ("Chips/ChipsIcon.png", ChipPainter.Stacks(64, 64, 17, (21, [red, red, blue]), (43, [green, black])));
            yield return ("Chips/PotStack.png", ChipPainter.Stacks(128, 96, 19,
                (24, [black, black, purple, black]), (64, [red, red, red, blue, red, red]), (104, [green, green, blue])));
            yield return ("Chips/DealerButton.png", chips.DealerButton());
        }
        if (Want("badges"))
        {
            var badges = new BadgePainter(style);
            foreach (var (name, text, color) in BadgePainter.Actions)
            {
                yield return ($"Actions/{name}.png", badges.Pill(text, color));
            }
            yield return ("Seat/ProBadge.png", badges.ProBadge());
            yield return ("Seat/NamePlate.png", BadgePainter.NamePlate());
            yield return ("Seat/BetPlate.png", BadgePainter.BetPlate());
            yield return ("Seat/PictureMask.png", BadgePainter.PictureMask());
            yield return ("Seat/PlateMask.png", BadgePainter.PlateMask());
            yield return ("Seat/PictureFrame.png", BadgePainter.PictureFrame());
            yield return ("Seat/WinnerLabel.png", badges.WinnerLabel());
            yield return ("Seat/ExtraTime.png", BadgePainter.ExtraTime());
            yield return ("Table/WinnerBanner.png", badges.WinnerBanner());
        }
        if (Want("avatars"))
        {
            // The index picks the portrait and is padded to two digits, giving Avatar00 to
            // Avatar13.
            for (var i = 0; i < 14; i++)
            {
                yield return ($"Avatars/Avatar{i:00}.png", AvatarPainter.Avatar(i));
            }
        }
        if (Want("timer"))
        {
            yield return ("Seat/TimerRing.png", TimerPainter.TimerRing());
            yield return ("Seat/TimerMarker.png", TimerPainter.Marker());
            yield return ("Seat/TimerDash.png", TimerPainter.Dash());
            yield return ("Seat/WinnerRing.png", TimerPainter.WinnerRing());
        }
    }
}
