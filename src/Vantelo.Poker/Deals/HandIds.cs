namespace Vantelo.Poker.Deals;

/// <summary>Hand ids of new deals: random, so an id tells nothing of when its deal was made or which comes next.</summary>
public static class HandIds
{
    /// <summary>The letter every new id starts with.</summary>
    public const char Prefix = 'h';

    /// <summary>Random characters after the prefix: 20 of 32 letters and digits, 100 bits.</summary>
    public const int RandomLength = 20;

    private const string Alphabet = "abcdefghijkmnpqrstuvwxyz23456789";

    /// <summary>A new random hand id, such as "h7mqk2x...".</summary>
    public static string New(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return string.Create(RandomLength + 1, random, static (span, r) =>
        {
            span[0] = Prefix;
            for (var i = 1; i < span.Length; i++)
            {
                span[i] = Alphabet[r.NextInt(Alphabet.Length)];
            }
        });
    }
}
