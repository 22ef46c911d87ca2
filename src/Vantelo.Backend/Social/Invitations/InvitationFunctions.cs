using Vantelo.Backend.Chips;
using Vantelo.Backend.Functions;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Functions;
using Vantelo.Protocol.Social;
using Vantelo.Protocol.Tree;
using R = Vantelo.Protocol.Social.InvitationRecord;
using F = Vantelo.Protocol.Social.InvitationRewards;

namespace Vantelo.Backend.Social.Invitations;

/// <summary>The server functions that record invitations and pay their rewards: `recordInvitations` and `issueInvitationReward`.</summary>
/// <remarks>
/// Nothing a client says is taken on trust. An invitation is recorded only when the social network holds the request
/// (from the caller's own social id, carrying his account id, to somebody who does not use the game yet), and only
/// where the caller has no record of that friend, so a record is never written over. A reward is issued only for a
/// record the server can account for: an invitation it recorded, and for a registration also the friend's own record
/// (which only that friend may write, under an inviter who invited him) and his sign-in on the network. Credits are
/// named by the friend (`invite-&lt;fbid&gt;`, `registered-&lt;fbid&gt;`), so each pays once however often it is asked for.
/// <code>
/// new InvitationFunctions(tree.Server, social, time).RegisterIn(functions);
/// </code>
/// </remarks>
public sealed class InvitationFunctions
{
    public const string NoSocialLoginMessage = "Sign in with the social network to invite friends.";
    public const string BadRequestMessage = "The request does not name friends the way the friends screen does.";
    public const string NotInvitedMessage = "There is no invitation of this friend to reward.";
    public const string NotRegisteredMessage = "This friend has not signed in to the game yet.";

    private readonly TreeSession server;
    private readonly LocalSocialNetwork network;
    private readonly TimeProvider time;

    public InvitationFunctions(TreeSession server, LocalSocialNetwork network, TimeProvider time)
    {
        this.server = server;
        this.network = network;
        this.time = time;
    }

    public void RegisterIn(FunctionRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(F.RecordInvitations, (call, _) => Task.FromResult(Record(call.Caller, call.Data)));
        registry.Register(F.IssueReward, (call, _) => Task.FromResult(Issue(call.Caller, call.Data)));
    }

    /// <summary>Records the caller's invitations of the friends named; answers how many were new and how many he had invited before.</summary>
    /// <exception cref="FunctionException">The caller has no social login, or the request is malformed.</exception>
    public TreeValue? Record(TreeIdentity caller, TreeValue? data)
    {
        ArgumentNullException.ThrowIfNull(caller);
        if (caller.Uid is not { } uid || caller.SocialId is not { } socialId)
        {
            throw new FunctionException(FunctionErrorCode.PermissionDenied, NoSocialLoginMessage);
        }
        if (data?.Child(F.FbidsKey) is not { IsMap: true, ChildCount: > 0 and <= F.MaxFriendsPerCall } fbids)
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, BadRequestMessage);
        }

        long fresh = 0, duplicate = 0;
        foreach (var (fbid, _) in fbids.Children)
        {
            if (!IdShape.IsId(fbid) || fbid == socialId)
            {
                continue;
            }
            var path = R.PathOf(uid, R.Invited, fbid);
            if (server.Get(path) is not null)
            {
                duplicate++;
                continue;
            }
            if (!network.HasOpenRequest(socialId, fbid, uid) || network.IsAppUser(fbid))
            {
                continue;
            }
            var record = R.New(R.Invited, fbid, TreeValue.Of(time.GetUtcNow().ToUnixTimeMilliseconds()));
            var written = server.RunTransaction(path, current => current is null ? TreeTransactionStep.Commit(record) : TreeTransactionStep.Abort());
            if (written.Committed)
            {
                fresh++;
            }
            else
            {
                duplicate++;
            }
        }
        return TreeValue.Map((F.NewKey, TreeValue.Of(fresh)), (F.DuplicateKey, TreeValue.Of(duplicate)));
    }

    /// <summary>Issues the credit of the caller's reward for a friend of his invited or registered list; answers its id.</summary>
    /// <exception cref="FunctionException">The request is malformed, or the record behind the reward is not there.</exception>
    public TreeValue? Issue(TreeIdentity caller, TreeValue? data)
    {
        ArgumentNullException.ThrowIfNull(caller);
        var list = Text(data, F.ListKey);
        if (caller.Uid is not { } uid || list is not (R.Invited or R.Registered)
            || Text(data, F.FbidKey) is not { } fbid || !IdShape.IsId(fbid))
        {
            throw new FunctionException(FunctionErrorCode.InvalidArgument, BadRequestMessage);
        }
        if (server.Get(R.PathOf(uid, R.Invited, fbid)) is not { IsMap: true })
        {
            throw new FunctionException(FunctionErrorCode.PermissionDenied, NotInvitedMessage);
        }
        if (list == R.Registered && (server.Get(R.PathOf(uid, R.Registered, fbid)) is not { IsMap: true } || !network.IsAppUser(fbid)))
        {
            throw new FunctionException(FunctionErrorCode.PermissionDenied, NotRegisteredMessage);
        }

        var creditId = F.CreditIdOf(list, fbid);
        CreditLedger.Issue(server, uid, creditId, R.RewardCoins * 100, F.Reason, time.GetUtcNow().ToUnixTimeMilliseconds());
        return TreeValue.Map((F.CreditKey, TreeValue.Of(creditId)));
    }

    private static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } v ? v.Text : null;
}
