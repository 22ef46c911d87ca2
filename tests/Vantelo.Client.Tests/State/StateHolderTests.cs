/*
 * Checks that the static holders of client state return to their initial values and that their
 * enumerations keep their numbers. The reset test works by reflection: it resets a holder, notes
 * each public static field as text, changes them all, resets again and compares. Describe and
 * Other serve that test, one turning a value into comparable text and the other supplying a
 * different value. The remaining tests pin the initial values and the enumeration numbers
 * literally, which a comparison of two resets could not do.
 */
using Vantelo.Client.Challenges;
using System.Reflection;
using Vantelo.Client.State;

namespace Vantelo.Client.Tests.State;

public class StateHolderTests
{
    /// <summary>
    /// A holder is covered only when it is listed here, and it needs a public static Reset without
    /// parameters.
    /// </summary>
    public static TheoryData<Type> Holders => new() { typeof(GameState), typeof(PlayerData), typeof(ChallengeData) };

    [Theory]
    [MemberData(nameof(Holders))]
    public void ResetRestoresEveryField(Type holder)
    {
        var reset = holder.GetMethod("Reset")!;
        reset.Invoke(null, null);
        // Constants are left out because they cannot be set. Private fields and properties are not
        // looked at.
        var fields = holder.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral).ToArray();
        var initial = fields.ToDictionary(f => f.Name, f => Describe(f.GetValue(null)));

        foreach (var field in fields)
            field.SetValue(null, Other(field.FieldType, field.GetValue(null)));
        // Proves that the change is visible in the text form. Without this, a field whose initial
        // value equals the one from Other, such as an int starting at 77, would pass the reset
        // check untested.
        foreach (var field in fields)
            Assert.NotEqual(initial[field.Name], Describe(field.GetValue(null)));

        reset.Invoke(null, null);
        foreach (var field in fields)
            Assert.True(initial[field.Name] == Describe(field.GetValue(null)), $"{holder.Name}.{field.Name} is not reset");
    }

    /// <summary>
    /// The reset test accepts any starting value as long as it is stable, so the values themselves
    /// are fixed here.
    /// </summary>
    [Fact]
    public void InitialValuesAreTheDocumentedOnes()
    {
        GameState.Reset();
        PlayerData.Reset();

        Assert.Equal(6, GameState.numberOfPlayers);
        Assert.Equal("preflop", GameState.round);
        Assert.Equal("", GameState.nickname);
        Assert.Equal("", GameState.displayName);
        Assert.Equal("", GameState.pic_url);
        Assert.Null(GameState.playerID);
        Assert.Equal(GameState.GameType.NLH, GameState.gameType);
        Assert.Equal(GameState.ReviewType.PRO_HAND_FROM_TABLE, GameState.reviewType);
        Assert.Equal(GameState.CompareType.FROM_CHALLENGE_DETAILS, GameState.compareType);
        Assert.True(GameState.isSoundEnabled && GameState.isVibrationEnabled && GameState.isNotificationsEnabled);
        Assert.False(GameState.vanteloGameTutorialSeen || GameState.challengesTutorialSeen || GameState.practiceModeTutorialSeen);
        Assert.Equal(0, GameState.appOpenCount);
        Assert.Equal(1000.0, PlayerData.stakes);
        Assert.Null(PlayerData.seat);
    }

    [Theory]
    [InlineData(typeof(GameState.GameType), "NLH=0 CHALLENGES=1 BECOME_PRO=2")]
    [InlineData(typeof(GameState.ChallengeLoadedFrom), "CHALLENGES=0 BECOMEPRO=1")]
    [InlineData(typeof(GameState.ReviewType), "PRO_HAND_FROM_TABLE=0 PRO_HAND_FROM_LOBBY=1 TOP_NLH_HAND=2 VANTELO_STATS_LAST_HANDS=3 VANTELO_STATS_BEST_WINS=4 VANTELO_STATS_WORST_HANDS=5 UNSET=6")]
    [InlineData(typeof(GameState.CompareType), "FROM_CHALLENGE_DETAILS=0 IN_BTW_CHALLENGE_PLAY=1 VANTELO_STATS_LAST_HANDS=2 VANTELO_STATS_BEST_WINS=3 VANTELO_STATS_WORST_HANDS=4 UNSET=5")]
    [InlineData(typeof(GameState.VanteloStatsList), "LAST_HANDS=0 BEST_WINS=1 WORST_HANDS=2")]
    public void EnumerationsKeepTheirStoredNumbers(Type enumeration, string expected)
    {
        // Names and numbers are compared as one string in numeric order, so adding, renaming or
        // renumbering a member fails.
        var actual = string.Join(' ', Enum.GetValues(enumeration).Cast<object>().Select(v => $"{v}={Convert.ToInt32(v)}"));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// A collection is described by its count alone: an empty list gives "count:0" and the changed
    /// one "count:1", while a different entry in a list of equal length would go unnoticed.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "<none>",
        System.Collections.ICollection c => $"count:{c.Count}",
        _ => value.ToString()!,
    };

    /// <summary>
    /// A field of a type not listed throws instead of being skipped, so a new kind of field needs
    /// its own arm here. An enumeration takes its last value, for example BECOME_PRO for GameType.
    /// </summary>
    private static object? Other(Type type, object? current) => type switch
    {
        _ when type == typeof(string) => "changed",
        _ when type == typeof(bool) => !(bool)current!,
        _ when type == typeof(int) => 77,
        _ when type == typeof(long) => 77L,
        _ when type == typeof(double) => 77.5,
        _ when type.IsEnum => Enum.GetValues(type).Cast<object>().Last(),
        _ when type == typeof(List<string>) => new List<string> { "h1" },
        _ when type == typeof(Dictionary<string, object>) => new Dictionary<string, object> { ["h1"] = 1 },
        _ when type == typeof(Vantelo.Engine.Graphics.Sprite) => Vantelo.Engine.Graphics.Sprite.FromImage(new Vantelo.Engine.Graphics.Image(1, 1)),
        _ => throw new InvalidOperationException($"no other value for {type}"),
    };
}
