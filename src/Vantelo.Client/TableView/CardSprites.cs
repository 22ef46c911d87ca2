using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.TableView;

/// <summary>Maps the 52 card codes to their pictures; each suit list holds 2…9, T, A, J, K, Q (ace at index 9).</summary>
public sealed class CardSprites : Component
{
    private const string SuitLetters = "CDHS";
    private const string RankLetters = "23456789TAJKQ";

    public CardSprites(IReadOnlyList<Sprite> clubs, IReadOnlyList<Sprite> diamonds, IReadOnlyList<Sprite> hearts, IReadOnlyList<Sprite> spades)
    {
        this.clubs = clubs;
        this.diamonds = diamonds;
        this.hearts = hearts;
        this.spades = spades;
        var map = new Dictionary<string, Sprite>(52, StringComparer.Ordinal);
        IReadOnlyList<Sprite>[] lists = [clubs, diamonds, hearts, spades];
        for (var s = 0; s < SuitLetters.Length; s++)
        {
            for (var i = 0; i < RankLetters.Length && i < lists[s].Count; i++)
            {
                map[string.Concat(SuitLetters[s].ToString(), RankLetters[i].ToString())] = lists[s][i];
            }
        }
        card_sprites = map;
    }

    /// <summary>The pictures of the game's own deck art, registered in <paramref name="registry"/>: the deck the player chose.</summary>
    public static CardSprites FromAssets(TextureRegistry registry) => FromAssets(registry, GameState.isFourColourDeck);

    /// <summary>The two-colour deck, or with <paramref name="fourColour"/> the one with green clubs and blue diamonds.</summary>
    public static CardSprites FromAssets(TextureRegistry registry, bool fourColour) => new(
        TableAssets.SuitList(registry, 'C', fourColour), TableAssets.SuitList(registry, 'D', fourColour),
        TableAssets.SuitList(registry, 'H', fourColour), TableAssets.SuitList(registry, 'S', fourColour));

    public IReadOnlyList<Sprite> clubs { get; }

    public IReadOnlyList<Sprite> diamonds { get; }

    public IReadOnlyList<Sprite> hearts { get; }

    public IReadOnlyList<Sprite> spades { get; }

    public IReadOnlyDictionary<string, Sprite> card_sprites { get; }

    /// <summary>The picture for a card code, or null when the code is not one of the 52 (exact, case-sensitive).</summary>
    public Sprite? GetSprite(string? card) => card is not null && card_sprites.TryGetValue(card, out var s) ? s : null;
}
