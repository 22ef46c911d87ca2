namespace Vantelo.Poker.Evaluation;

/// <summary>The strength of a hand's best five cards on one scale where a higher value always wins.</summary>
/// <remarks>
/// The result scale, shared by every evaluator entry point: 7,462 values, one per distinct five-card hand
/// (suits only matter for flushes), equal values tie.
/// <code>
/// class            values        count
/// HighCard            1 - 1277    1277
/// OnePair          1278 - 4137    2860
/// TwoPair          4138 - 4995     858
/// ThreeOfAKind     4996 - 5853     858
/// Straight         5854 - 5863      10   (the five-high wheel lowest)
/// Flush            5864 - 7140    1277
/// FullHouse        7141 - 7296     156
/// FourOfAKind      7297 - 7452     156
/// StraightFlush    7453 - 7462      10   (7462 is the royal flush)
/// </code>
/// 0 is no hand (fewer than five cards).
/// </remarks>
public readonly record struct HandStrength(int Value) : IComparable<HandStrength>
{
    /// <summary>The highest value: a royal flush.</summary>
    public const int Max = 7462;

    private static readonly int[] classStarts = [1, 1278, 4138, 4996, 5854, 5864, 7141, 7297, 7453, Max + 1];

    /// <summary>The class of the hand.</summary>
    public HandClass Class
    {
        get
        {
            var c = 0;
            while (Value >= classStarts[c + 1])
            {
                c++;
            }

            return (HandClass)c;
        }
    }

    /// <summary>Whether this is the ace-high straight flush.</summary>
    public bool IsRoyalFlush => Value == Max;

    /// <summary>The lowest value of a class.</summary>
    public static int FirstOf(HandClass handClass) => classStarts[(int)handClass];

    /// <summary>The highest value of a class.</summary>
    public static int LastOf(HandClass handClass) => classStarts[(int)handClass + 1] - 1;

    /// <summary>Orders by strength.</summary>
    public int CompareTo(HandStrength other) => Value.CompareTo(other.Value);

    public static bool operator <(HandStrength left, HandStrength right) => left.Value < right.Value;

    public static bool operator >(HandStrength left, HandStrength right) => left.Value > right.Value;

    public static bool operator <=(HandStrength left, HandStrength right) => left.Value <= right.Value;

    public static bool operator >=(HandStrength left, HandStrength right) => left.Value >= right.Value;
}
