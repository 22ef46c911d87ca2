using Vantelo.Client.Backend;
using Vantelo.Client.Platform.Database;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Social;
using Vantelo.Protocol.Tree;
using R = Vantelo.Protocol.Social.InvitationRecord;
using F = Vantelo.Protocol.Social.InvitationRewards;

namespace Vantelo.Client.Social;

/// <summary>Friend invitations and their rewards: the player's social branch, the invitation dialog and the app requests of the social network.</summary>
/// <remarks>
/// Invitations are recorded and their rewards issued by the server, which checks them against the social network;
/// the client claims each reward with its record's "rewarded" in one write, so a reward pays exactly once and a
/// record says "rewarded" exactly when its coins are in the balance. Every completion runs on the main thread.
/// </remarks>
public static partial class SocialService
{
    public const string PlayerIdNullLog = "PlayerID is null";
    public const string NoSocialBranchLog = "No social branch under the player ";
    public const string FetchFailedLog = "FetchSoicalBrachData failed";
    public const string StoreCompletedLog = "StoreInvitedFriends task is completed";
    public const string StoreCancelledLog = "StoreInvitedFriends task is cancelled";
    public const string StoreFaultedLog = "StoreInvitedFriends task is faulted";
    public const string CollectingLog = "Collecting invitation reward ";
    public const string NoFunctionsMessage = "This game's server offers no invitation rewards.";
    public const string AlreadyCollectedMessage = CreditService.AlreadyClaimedError;

    /// <summary>The friends recorded under the user's `Social/Invited`, as far as the last social data that arrived says.</summary>
    public static List<string> InvitedFBIDs { get; } = [];

    /// <summary>Reads `PlayersData/&lt;uid&gt;/Social` once; <paramref name="callback"/> gets it when it exists.</summary>
    public static void FetchSoicalBrachData(Action<TreeValue>? callback, Action<string>? errorCallback)
    {
        if (PlayerId() is not { } uid)
        {
            return;
        }
        Database().GetReference(R.BranchOf(uid)).GetValueAsync().OnEnd(new CompletionLog(FetchFailedLog), errorCallback, snapshot =>
        {
            if (snapshot.Value is not { IsMap: true } branch)
            {
                Log.Info(NoSocialBranchLog + uid);
                return;
            }
            callback?.Invoke(branch);
        });
    }

    /// <summary>Has the server record the friends just invited; <paramref name="callbak"/> gets how many were new and how many invited before.</summary>
    /// <remarks>
    /// The server writes a record only where the friend has none, whatever the client has loaded, so inviting a friend
    /// again never turns a collected reward back into an open one.
    /// </remarks>
    public static void StoreInvitedFriends(IReadOnlyList<string> invitee_fbids, Action<long, long>? callbak, Action<string>? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(invitee_fbids);
        if (PlayerId() is null)
        {
            return;
        }
        var fbids = invitee_fbids.Where(IdShape.IsId).Distinct(StringComparer.Ordinal).ToDictionary(id => id, object? (_) => true, StringComparer.Ordinal);
        if (fbids.Count == 0 || BackendPorts.Functions is not { } functions)
        {
            Log.Error(StoreFaultedLog);
            errorCallback?.Invoke(fbids.Count == 0 ? InvitationNoFriendsMessage : NoFunctionsMessage);
            return;
        }
        functions.CallAsync(F.RecordInvitations, new Dictionary<string, object?> { [F.FbidsKey] = fbids }).Then(task =>
        {
            if (task.IsCompletedSuccessfully)
            {
                Log.Info(StoreCompletedLog);
                var reply = task.Result.Tree;
                callbak?.Invoke(Long(reply, F.NewKey), Long(reply, F.DuplicateKey));
                return;
            }
            Log.Error(task.IsCanceled ? StoreCancelledLog : StoreFaultedLog);
            var message = task.ErrorMessage();
            Log.Error(message);
            errorCallback?.Invoke(message);
        });
    }

    /// <summary>Collects the reward of a record of list <paramref name="list"/> (<see cref="R.Invited"/> or <see cref="R.Registered"/>).</summary>
    /// <remarks>
    /// The server issues the reward's credit (once, however often it is asked), then the claim raises the balance and
    /// sets the record's "rewarded" in one write. A reward claimed already (a second window, a retry after a reply that
    /// never came) reports <see cref="AlreadyCollectedMessage"/> and pays nothing; any other failure leaves the reward
    /// open, to be collected again.
    /// </remarks>
    /// <param name="collected">The balance as stored after the claim.</param>
    public static void CollectReward(string list, string fbid, Action<double>? collected, Action<string>? errorCallback)
    {
        if (PlayerId() is not { } uid || !IdShape.IsId(fbid))
        {
            errorCallback?.Invoke(InvitationNoFriendsMessage);
            return;
        }
        if (BackendPorts.Functions is not { } functions)
        {
            errorCallback?.Invoke(NoFunctionsMessage);
            return;
        }
        Log.Info(CollectingLog + list + "/" + fbid);
        functions.CallAsync(F.IssueReward, new Dictionary<string, object?> { [F.ListKey] = list, [F.FbidKey] = fbid }).Then(task =>
        {
            if (!task.IsCompletedSuccessfully || task.Result.Tree?.Child(F.CreditKey) is not { Kind: TreeKind.Text } credit)
            {
                var message = task.IsCompletedSuccessfully ? FunctionMessagesInternal : task.ErrorMessage();
                Log.Error(message);
                errorCallback?.Invoke(message);
                return;
            }
            var status = new Dictionary<string, object?> { [R.PathOf(uid, list, fbid) + "/" + R.StatusKey] = TreeValue.Of(R.RewardedStatus) };
            CreditService.ClaimCredit(credit.Text, status, collected, errorCallback);
        });
    }

    /// <summary>The message when no friend id of the right shape was given.</summary>
    public const string InvitationNoFriendsMessage = "No friend of the invitation has a valid id.";

    private const string FunctionMessagesInternal = Vantelo.Protocol.Functions.FunctionMessages.Internal;

    private static long Long(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Long } v ? v.Long : 0;

    private static string? PlayerId()
    {
        if (string.IsNullOrEmpty(GameState.playerID))
        {
            Log.Error(PlayerIdNullLog);
            return null;
        }
        return GameState.playerID;
    }

    private static IDatabase Database() => BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
}
