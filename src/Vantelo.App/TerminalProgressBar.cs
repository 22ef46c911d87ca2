using System.Globalization;

namespace Vantelo.App;

/// <summary>A one-line progress bar redrawn in place on a terminal; nothing on an output that is not one, where the summary suffices.</summary>
public sealed class TerminalProgressBar(TextWriter output, bool interactive, string label)
{
    public const int Width = 30;

    private bool drawn;

    /// <summary>Redraws the bar for <paramref name="done"/> of <paramref name="total"/> over its last drawing.</summary>
    public void Show(int done, int total)
    {
        if (!interactive)
        {
            return;
        }
        drawn = true;
        output.Write("\r" + Line(done, total, label));
        output.Flush();
    }

    /// <summary>Ends the bar's line, so what follows starts on a line of its own.</summary>
    public void Finish()
    {
        if (drawn)
        {
            output.WriteLine();
        }
    }

    /// <summary>The bar's text: "[#####.....] 12/40 hands".</summary>
    public static string Line(int done, int total, string label)
    {
        var filled = total <= 0 ? Width : (int)((long)Width * Math.Clamp(done, 0, total) / total);
        return "[" + new string('#', filled) + new string('.', Width - filled) + "] "
            + done.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + " " + label;
    }
}
