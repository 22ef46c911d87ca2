/*
 * Turns the probe's command line into an immutable record, and that record back into the arguments
 * of a child process. Parse starts from fixed defaults and applies the arguments from left to
 * right, while ChildArguments writes the load so that Parse in the child rebuilds the same values
 * with Child set. A new option that changes the load has to be added to both methods.
 */
using System.Globalization;

namespace Vantelo.StartupProbe;

/// <summary>What the probe runs: the server's tables for a number of seconds, or until a number of hands; or that for 1, 100 and 1,000 tables in turn.</summary>
internal sealed record ProbeOptions(bool Child, int Tables, int Seconds, int Hands, bool Persistence, bool Scale = false)
{
    /// <summary>Seconds of life the first-seconds figure covers.</summary>
    public const int FirstSeconds = 10;

    /// <summary>
    /// A repeated option takes its last value. An unknown name, a missing value or a bad number
    /// throws ArgumentException.
    /// </summary>
    public static ProbeOptions Parse(string[] args)
    {
        var options = new ProbeOptions(Child: false, Tables: 10, Seconds: 40, Hands: 0, Persistence: true);
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then passes it: for "--tables 5", i
            // goes 0 to 1 here and 2 next.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            options = args[i] switch
            {
                "--child" => options with { Child = true },
                "--tables" => options with { Tables = Positive(Value()) },
                "--seconds" => options with { Seconds = Positive(Value()) },
                "--hands" => options with { Hands = Positive(Value()) },
                "--memory" => options with { Persistence = false },
                "--scale" => options with { Scale = true },
                _ => throw new ArgumentException(
                    $"Unknown argument {args[i]}; use --tables N, --seconds N, --hands N (stop after N hands), --memory (no SQLite), --scale (1, 100 and 1,000 tables)"),
            };
        }

        return options;
    }

    /// <summary>The arguments that give the same load to a child process.</summary>
    public IEnumerable<string> ChildArguments()
    {
        yield return "--child";
        yield return "--tables";
        yield return Tables.ToString(CultureInfo.InvariantCulture);
        yield return "--seconds";
        yield return Seconds.ToString(CultureInfo.InvariantCulture);
        // Zero means no limit and is left out, since Positive in the child would reject "--hands
        // 0".
        if (Hands > 0)
        {
            yield return "--hands";
            yield return Hands.ToString(CultureInfo.InvariantCulture);
        }

        if (!Persistence)
        {
            yield return "--memory";
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5" and "1,000" fail, as does a number too
    /// large for int.
    /// </summary>
    private static int Positive(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"\"{text}\" is not a positive whole number");
}
