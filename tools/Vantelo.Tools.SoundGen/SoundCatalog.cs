/*
 * Builds a fresh clip for each named sound by placing Clip voices at times given in seconds. All
 * pairs each name with its clip and the peak to which Save scales it, and the private methods hold
 * the recipes, some through the shared helpers Chips and Chime. Fixed seeds make the random
 * pitches and timings repeat from run to run. Gains inside a recipe set only the balance between
 * its voices; overall level comes from the peak in All.
 */
namespace Vantelo.Tools.SoundGen;

/// <summary>The recipe of every named sound: short, soft, and in one key (C major) so they sit well together.</summary>
/// <remarks>Peaks are set per sound so that short chip clicks and long chimes come out about equally loud.</remarks>
public static class SoundCatalog
{
    /// <summary>
    /// Note frequencies in hertz, tuned to A4 = 440; an octave doubles the value, as from C4 to C5.
    /// </summary>
    private const double C5 = 523.25, D5 = 587.33, E5 = 659.25, G5 = 783.99, A5 = 880.0, B5 = 987.77, C6 = 1046.5, E6 = 1318.5, G6 = 1568.0;
    private const double G4 = 392.0, E4 = 329.63, C4 = 261.63, A4 = 440.0;

    /// <summary>
    /// Runs lazily: each clip is synthesised when the caller advances to it, and again on a new
    /// enumeration. The names become the WAV file names, so they must stay unique.
    /// </summary>
    public static IEnumerable<(string Name, Clip Clip, double Peak)> All()
    {
        yield return ("Check", Check(), 0.55);
        yield return ("Fold", Fold(), 0.45);
        yield return ("Call", Chips(0.35, 2, 0.07, 11), 0.8);
        yield return ("Bet", Chips(0.4, 3, 0.06, 12), 0.8);
        yield return ("Raise", Raise(), 0.75);
        yield return ("Allin", AllIn(), 0.7);
        yield return ("OtherActions", Other(), 0.35);
        yield return ("CardDeal", Deal(), 0.45);
        yield return ("ChipsCollect", Collect(), 0.75);
        yield return ("UserTurn", Chime(0.7, (0, E5, 0.6), (0.12, B5, 0.6)), 0.5);
        yield return ("ExtraTime", ExtraTime(), 0.5);
        yield return ("LastMin", LastMin(), 0.45);
        yield return ("Winning", Winning(), 0.5);
        yield return ("ChallengeWinning", Fanfare(), 0.5);
        yield return ("Notification", Chime(0.8, (0, G5, 0.7), (0.1, C6, 0.7)), 0.45);
        yield return ("Closing", Chime(0.6, (0, G5, 0.5), (0.1, C5, 0.5)), 0.4);
        yield return ("OutOfCoins", OutOfCoins(), 0.45);
        yield return ("Opening", Opening(), 0.45);
        yield return ("ButtonClick", Click(), 0.35);
    }

    private static Clip Check()
    {
        var c = new Clip(0.3, 3);
        c.Knock(0, 1);
        // Starts 10 ms before the first knock's 0.12 s are over, so the two tails add up briefly.
        c.Knock(0.11, 0.8);
        return c;
    }

    private static Clip Fold()
    {
        var c = new Clip(0.35, 4);
        c.Swish(0, 0.22, 1, 0.25);
        c.Swish(0.06, 0.25, 0.6, 0.15);
        return c;
    }

    /// <summary>
    /// Strikes count chips in a row, each softer by 0.15, so count must stay at 7 or below for the
    /// gain to remain positive.
    /// </summary>
    private static Clip Chips(double seconds, int count, double gap, uint seed)
    {
        var c = new Clip(seconds, seed);
        for (var i = 0; i < count; i++)
        {
            // The jitter scales the offset by 0.85 to 1.15: with a gap of 0.07 the second chip
            // lands between 0.0595 and 0.0805 s, and the first stays at 0.
            c.Clack(i * gap * (0.85 + (c.Random01() * 0.3)), 1 - (i * 0.15));
        }
        return c;
    }

    private static Clip Raise()
    {
        var c = Chips(0.5, 4, 0.05, 13);
        // The last of the four chips strikes at 0.1725 s at the latest, so the rising blip begins
        // just after it.
        c.Blip(0.18, C5, G5, 0.18, 0.25);
        return c;
    }

    private static Clip AllIn()
    {
        var c = new Clip(1.1, 14);
        for (var i = 0; i < 14; i++)
        {
            // Fourteen strikes about 35 ms apart, fading from 0.9 to 0.38, with up to 20 ms of
            // random delay so that they sound like a spill and not a steady rattle.
            c.Clack((i * 0.035) + (c.Random01() * 0.02), 0.9 - (i * 0.04));
        }
        c.Pad(0.05, C4, 1.0, 0.25);
        c.Pad(0.05, G4, 1.0, 0.18);
        c.Bell(0.45, C6, 0.6, 0.25);
        return c;
    }

    private static Clip Other()
    {
        var c = new Clip(0.25, 15);
        c.Blip(0, A4, E5, 0.15, 0.8);
        return c;
    }

    private static Clip Deal()
    {
        var c = new Clip(0.7, 16);
        for (var i = 0; i < 5; i++)
        {
            // Each swish lasts 0.12 s but the next starts after 0.11 s, so the five cards run into
            // one another.
            c.Swish(i * 0.11, 0.12, 1 - (i * 0.08), 0.45);
        }
        return c;
    }

    private static Clip Collect()
    {
        var c = new Clip(0.65, 17);
        c.Swish(0, 0.45, 0.35, 0.2);
        for (var i = 0; i < 10; i++)
        {
            // The strikes begin while the swish is still sounding and the last comes no later than
            // 0.45 s, where the swish ends.
            c.Clack(0.12 + (i * 0.035) + (c.Random01() * 0.015), 0.8 - (i * 0.05));
        }
        return c;
    }

    private static Clip Chime(double seconds, params (double At, double Freq, double Length)[] notes)
    {
        // The seed has no audible effect here, because Bell draws no random numbers.
        var c = new Clip(seconds, 18);
        foreach (var (at, f, len) in notes)
        {
            // A note may outlast the clip: UserTurn's second ends at 0.72 s in a 0.7 s buffer,
            // where it is cut and the fade in Save smooths the end.
            c.Bell(at, f, len, 0.5);
        }
        return c;
    }

    private static Clip ExtraTime()
    {
        var c = new Clip(0.8, 19);
        c.Knock(0, 0.5);
        c.Knock(0.16, 0.4);
        c.Bell(0.3, E6, 0.5, 0.35);
        c.Bell(0.3, C6, 0.5, 0.25);
        return c;
    }

    private static Clip LastMin()
    {
        var c = new Clip(0.75, 20);
        for (var i = 0; i < 3; i++)
        {
            // Start and end pitch are equal, so the blip holds a steady note.
            c.Blip(i * 0.22, A5, A5, 0.09, 0.6);
        }
        return c;
    }

    private static Clip Winning()
    {
        var c = new Clip(1.4, 21);
        double[] notes = [C5, E5, G5, C6];
        for (var i = 0; i < notes.Length; i++)
        {
            // The four notes start 90 ms apart, the last at 0.27 s, just before the pads enter at
            // 0.3 s and while all four bells still ring.
            c.Bell(i * 0.09, notes[i], 1.0, 0.45);
        }
        c.Pad(0.3, C5, 1.0, 0.12);
        c.Pad(0.3, E5, 1.0, 0.1);
        for (var i = 0; i < 8; i++)
        {
            c.Clack(0.35 + (i * 0.05) + (c.Random01() * 0.02), 0.35);
        }
        return c;
    }

    private static Clip Fanfare()
    {
        var c = new Clip(2.2, 22);
        (double At, double Freq)[] melody = [(0, C5), (0.14, E5), (0.28, G5), (0.42, C6), (0.7, A5), (0.84, C6), (1.0, E6)];
        foreach (var (at, f) in melody)
        {
            c.Bell(at, f, 0.9, 0.45);
        }
        foreach (var f in new[] { C4, E4, G4, C5 })
        {
            // The chord starts with the melody's last note at 1.0 s and fills the clip exactly to
            // its end at 2.2 s, so a change to either time needs the clip length checked.
            c.Pad(1.0, f, 1.2, 0.12);
        }
        c.Bell(1.0, G6, 1.1, 0.15);
        return c;
    }

    private static Clip OutOfCoins()
    {
        var c = new Clip(1.0, 23);
        c.Bell(0, E5, 0.6, 0.4);
        c.Bell(0.16, D5, 0.6, 0.4);
        c.Bell(0.32, A4, 0.7, 0.45);
        return c;
    }

    private static Clip Opening()
    {
        var c = new Clip(0.7, 24);
        c.Swish(0, 0.3, 0.4, 0.6);
        c.Bell(0.18, G5, 0.5, 0.35);
        c.Bell(0.26, C6, 0.45, 0.35);
        return c;
    }

    private static Clip Click()
    {
        var c = new Clip(0.06, 25);
        // The blip lasts 25 ms and the clack 50 ms, so both fit the 60 ms buffer.
        c.Blip(0, 1800, 1200, 0.025, 0.7);
        c.Clack(0, 0.25);
        return c;
    }
}
