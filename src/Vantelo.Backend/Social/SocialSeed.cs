/*
 * Supplies the fixed starting data that SocialState.Seeded copies into new lists, so changing a
 * state leaves these tables untouched.
 */
namespace Vantelo.Backend.Social;

/// <summary>The people and friendships a new local social network starts with.</summary>
public static class SocialSeed
{
    /// <summary>
    /// Friendships refers to these ids, so change an id in both tables.
    /// </summary>
    public static IReadOnlyList<SocialPerson> People { get; } =
    [
        new("100001", "Ada Lindqvist", "ada.lindqvist@friends.example"),
        new("100002", "Bruno Okafor", "bruno.okafor@friends.example"),
        new("100003", "Chiara Rossi", "chiara.rossi@friends.example"),
        new("100004", "Dmitri Volkov", "dmitri.volkov@friends.example"),
        new("100005", "Emi Tanaka", "emi.tanaka@friends.example"),
        new("100006", "Felix Moreau", "felix.moreau@friends.example"),
    ];

    /// <summary>
    /// Lists each pair once, lower id first: 100006 appears only second, after 100003 and 100005.
    /// </summary>
    public static IReadOnlyList<(string A, string B)> Friendships { get; } =
    [
        ("100001", "100002"),
        ("100001", "100003"),
        ("100001", "100004"),
        ("100001", "100005"),
        ("100002", "100003"),
        ("100002", "100005"),
        ("100003", "100006"),
        ("100004", "100005"),
        ("100005", "100006"),
    ];
}
