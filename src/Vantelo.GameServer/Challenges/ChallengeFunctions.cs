using Vantelo.Backend.Functions;
using Vantelo.GameServer.Hosting;
using Vantelo.GameServer.ProHands;
using Vantelo.Poker.Deals;
using Vantelo.Protocol.Challenges;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Players;
using Vantelo.Protocol.Tree;
using F = Vantelo.Protocol.Challenges.ChallengeFunctionKeys;
using K = Vantelo.Protocol.Challenges.ChallengeKeys;

namespace Vantelo.GameServer.Challenges;

/// <summary>The server functions `createChallenge` and `searchByNick`.</summary>
/// <remarks>
/// A challenge is created whole in one atomic update: its record with both players' states and every hand, and both
/// players' index entries. Its hands are recorded hands neither player has met: fresh deals against a person, and
/// hands the house pro has already played against a house pro, whose side is then complete from the start. Nothing
/// in the records tells what a hand deals; the deals stay with the server.
/// <code>
/// new ChallengeFunctions(tree, loop, book, random, uid => auth.IsGuest(uid)).RegisterIn(functions);
/// </code>
/// </remarks>
public sealed class ChallengeFunctions
{
    public const string GuestMessage = "Guests cannot create challenges: register or sign in first.";
    public const string ForeignUidMessage = "The uid of the request is not the caller's.";
    public const string SelfMessage = "You cannot challenge yourself.";
    public const string NoOpponentMessage = "There is no player with that id.";
    public const string NotProMessage = "Only a pro can be challenged.";
    public const string TableSizeMessage = "Challenges are played at tables of 6.";
    public const string NumHandsMessage = "A challenge has 20, 50 or 100 hands.";
    public const string NoHandsMessage = "There are not enough hands left to play against this pro.";
    public const string NickMessage = "Type the nickname to search for (at most 40 characters).";
    public const string TooManyMessage = "You have too many challenges in play: finish some before you create another.";

    /// <summary>Challenges a player may have in play (created or received, his status "pending") when he creates one.</summary>
    /// <remarks>Each creation stores its hands for good, so an account cannot fill the store by creating without playing.</remarks>
    public const int MaxPending = 20;

    /// <summary>Longest nickname a search takes.</summary>
    public const int MaxNickLength = 40;

    /// <summary>Random characters of a challenge id after its "c".</summary>
    private const int IdLength = 20;

    private const string IdAlphabet = "abcdefghijkmnpqrstuvwxyz23456789";

    /// <summary>Keys of a challenge's "config" that a player's own state, kept under his uid there, must never overwrite.</summary>
    /// <remarks>Account ids are long random texts and never one of these; the check keeps a crafted id from breaking a record.</remarks>
    private static readonly HashSet<string> ReservedKeys = new(StringComparer.Ordinal) { K.P1, K.P2, K.TableSize, K.NumHands, K.Stakes, K.Winner };

    private readonly IGameTree tree;
    private readonly SerialLoop loop;
    private readonly ProHandBook book;
    private readonly IRandomSource random;
    private readonly Func<string, bool> isGuest;

    public ChallengeFunctions(IGameTree tree, SerialLoop loop, ProHandBook book, IRandomSource random, Func<string, bool> isGuest)
    {
        this.tree = tree;
        this.loop = loop;
        this.book = book;
        this.random = random;
        this.isGuest = isGuest;
    }

    /// <summary>Registers both functions.</summary>
    public void RegisterIn(FunctionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(F.CreateChallenge, (call, _) => CreateAsync(call.Caller.Uid, call.Data));
        registry.Register(F.SearchByNick, (call, _) => SearchAsync(call.Caller.Uid, call.Data));
    }

    /// <summary>Creates a challenge of the caller against a pro; answers {"result": "success", "data": {"challenge_id", "name"}}.</summary>
    /// <exception cref="FunctionException">The caller may not, or the request is not one the creation screen sends.</exception>
    public async Task<TreeValue?> CreateAsync(string? caller, TreeValue? data)
    {
        if (caller is null || isGuest(caller))
        {
            throw new FunctionException(FunctionErrorCode.PermissionDenied, GuestMessage);
        }

        if (Text(data, F.Uid) != caller || ReservedKeys.Contains(caller))
        {
            throw new FunctionException(FunctionErrorCode.PermissionDenied, ForeignUidMessage);
        }

        var opponent = Text(data, F.OpponentUid);
        if (opponent == caller)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, SelfMessage);
        }

        if (opponent is null || !TreeKey.IsValid(opponent, out _) || ReservedKeys.Contains(opponent) || await tree.GetAsync($"{ChallengePaths.Players}/{opponent}").ConfigureAwait(false) is not { IsMap: true } profile)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, NoOpponentMessage);
        }

        if (profile.Child(K.Pro) is not { Kind: TreeKind.Bool, Bool: true })
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, NotProMessage);
        }

        if (data!.Child(F.TableSize) is not { Kind: TreeKind.Long, Long: K.ChallengeTableSize })
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, TableSizeMessage);
        }

        if (data.Child(F.NumHands) is not { Kind: TreeKind.Long } count || K.PrizeOf(count.Long) is not { } stakes)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, NumHandsMessage);
        }

        var pending = await tree.QueryAsync(ChallengePaths.PlayerChallenges(caller), TreeQuery.ByChild(K.Status).EqualTo(TreeValue.Of(K.Pending)).FirstN(MaxPending)).ConfigureAwait(false);
        if (pending.Count >= MaxPending)
        {
            throw new FunctionException(FunctionErrorCode.PermissionDenied, TooManyMessage);
        }

        var hands = await ChooseHandsAsync(caller, opponent, (int)count.Long).ConfigureAwait(false);
        var own = await tree.GetAsync($"{ChallengePaths.Players}/{caller}").ConfigureAwait(false);
        var name = $"{DisplayOf(own, "Player")} vs {DisplayOf(profile, opponent)}";
        var id = await loop.RunAsync(NewId).ConfigureAwait(false);
        await tree.UpdateAsync(string.Empty, ChallengeRecords.Creation(id, name, caller, opponent, stakes, hands)).ConfigureAwait(false);
        return TreeValue.Map(
            (F.Result, TreeValue.Of(F.Success)),
            (F.Data, TreeValue.Map((F.ChallengeId, TreeValue.Of(id)), (F.Name, TreeValue.Of(name)))));
    }

    /// <summary>The hands of a new challenge, each with the opponent's score when his side is played already.</summary>
    private async Task<List<(string HandId, double? OpponentScore)>> ChooseHandsAsync(string caller, string opponent, int count)
    {
        if (!HousePros.IsHouse(opponent))
        {
            var fresh = await loop.RunAsync(() => Enumerable.Range(0, count).Select(_ => book.NewHand((int)K.ChallengeTableSize, null)).ToList()).ConfigureAwait(false);
            return [.. fresh.Select(h => (h.HandId, (double?)null))];
        }

        var chosen = new List<(string, double?)>(count);
        foreach (var hand in book.ShuffledPool((int)K.ChallengeTableSize))
        {
            if (hand.Pro != opponent || await tree.GetAsync(Vantelo.Protocol.Table.TablePaths.FinishedDeal(caller, hand.HandId)).ConfigureAwait(false) is not null
                || await tree.GetAsync(ProHandPaths.ReservedFor(caller, hand.HandId)).ConfigureAwait(false) is not null)
            {
                continue;
            }

            chosen.Add((hand.HandId, hand.Score));
            if (chosen.Count == count)
            {
                return chosen;
            }
        }

        throw new FunctionException(FunctionErrorCode.InvalidArgument, NoHandsMessage);
    }

    /// <summary>Finds players whose nickname is the one asked, ignoring case; answers {"result": "success", "data": {uid: player}} or a miss as "label: name".</summary>
    /// <remarks>
    /// Generated nicknames are a letter prefix and digits, so the nickname as typed, in capitals and in small letters
    /// finds them through the nickname index; the house pros' nicknames are compared whole, ignoring case.
    /// </remarks>
    public async Task<TreeValue?> SearchAsync(string? caller, TreeValue? data)
    {
        var nick = Text(data, F.Nick)?.Trim();
        if (caller is null || string.IsNullOrEmpty(nick) || nick.Length > MaxNickLength)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, NickMessage);
        }

        var found = new SortedDictionary<string, TreeValue>(StringComparer.Ordinal);
        foreach (var variant in new[] { nick, nick.ToUpperInvariant(), nick.ToLowerInvariant() }.Distinct(StringComparer.Ordinal))
        {
            var hits = await tree.QueryAsync(ChallengePaths.Players, TreeQuery.ByChild(F.Nick).EqualTo(TreeValue.Of(variant)).FirstN(F.MaxSearchHits)).ConfigureAwait(false);
            foreach (var hit in hits)
            {
                found.TryAdd(hit.Key, hit.Value);
            }
        }

        foreach (var pro in HousePros.All.Where(p => string.Equals(p.Nick, nick, StringComparison.OrdinalIgnoreCase)))
        {
            if (!found.ContainsKey(pro.Uid) && await tree.GetAsync($"{ChallengePaths.Players}/{pro.Uid}").ConfigureAwait(false) is { IsMap: true } profile)
            {
                found[pro.Uid] = profile;
            }
        }

        if (found.Count == 0)
        {
            return TreeValue.Map((F.Result, TreeValue.Of(F.NotFound)), (F.Data, TreeValue.Of($"{F.NotFoundLabel}: {nick}")));
        }

        var players = found.Take(F.MaxSearchHits).Select(p => (p.Key, (TreeValue?)PublicPart(p.Value))).ToArray();
        return TreeValue.Map((F.Result, TreeValue.Of(F.Success)), (F.Data, TreeValue.Map(players)));
    }

    /// <summary>What a search shows of a profile: nickname, display name, the pro flag and the picture.</summary>
    private static TreeValue? PublicPart(TreeValue profile) => TreeValue.Map(
        (F.Nick, profile.Child(F.Nick)),
        (PlayerProfile.DisplayKey, profile.Child(PlayerProfile.DisplayKey)),
        (K.Pro, profile.Child(K.Pro) is { Kind: TreeKind.Bool } pro ? pro : TreeValue.False),
        (PlayerProfile.PicUrlKey, profile.Child(PlayerProfile.PicUrlKey)));

    private string NewId() => string.Create(IdLength + 1, random, static (span, r) =>
    {
        span[0] = 'c';
        for (var i = 1; i < span.Length; i++)
        {
            span[i] = IdAlphabet[r.NextInt(IdAlphabet.Length)];
        }
    });

    private static string DisplayOf(TreeValue? profile, string fallback) =>
        profile?.Child(PlayerProfile.DisplayKey) is { Kind: TreeKind.Text, Text.Length: > 0 } display ? display.Text : fallback;

    private static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } v ? v.Text : null;
}
