namespace Vantelo.Poker.Cards;

/// <summary>English names of ranks as the hand descriptions use them.</summary>
public static class RankNames
{
    private static readonly string[] singular =
        ["two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "jack", "queen", "king", "ace"];

    private static readonly string[] plural =
        ["twos", "threes", "fours", "fives", "sixes", "sevens", "eights", "nines", "tens", "jacks", "queens", "kings", "aces"];

    /// <summary>The rank's name, for example "queen".</summary>
    public static string Singular(Rank rank) => singular[(int)rank];

    /// <summary>The plural name, for example "sixes".</summary>
    public static string Plural(Rank rank) => plural[(int)rank];
}
