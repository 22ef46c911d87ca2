using Vantelo.Client.Accounts;
using Vantelo.Client.Backend;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Social;
using Vantelo.Protocol.Tree;
using R = Vantelo.Protocol.Social.InvitationRecord;

namespace Vantelo.Client.Social;

public static partial class SocialService
{
    public const string InvitationMessage = "Join me at poker table!!";
    public const string InvitationTitle = "Vantelo Poker Challenge";
    public const string AppNonUsersFilter = "app_non_users";
    public const string AppRequestsQuery = "/me/apprequests";
    public const int FriendPictureSide = 183;

    public const string ResultReceivedLog = "result received";
    public const string NoInviteesLog = "No invitees";
    public const string AppRequestDelegateLog = "App request delegate called";
    public const string AppRequestsLog = "AppRequests : ";
    public const string NoAppRequestDataLog = "No App Request data";
    public const string RewardCompletedLog = "RewardInvitersUponRegistration is Completed";
    public const string RewardCancelledLog = "RewardInvitersUponRegisteration is Cancelled";
    public const string RewardFaultedLog = "RewardInvitersUponRegistration is Faulted";
    public const string DeletePendingLog = "DeletePendindRequests : ";
    public const string RequestIdLog = "request_id : ";
    public const string DeletedLog = "Deleted App Request";
    public const string DeleteFailedLog = "DeleteAppRequest Failed for ";
    public const string DisplayFailedLog = "GetUserDisplayWithFBID failed";
    public const string PictureFailedLog = "GetUserPictureWithFBID failed";
    public const string NoPictureLog = "no picture returned";

    /// <summary>Opens the social network's invitation dialog; <paramref name="callback"/> gets the ids of the friends invited.</summary>
    public static void InviteFBFriends(Action<IReadOnlyList<string>>? callback)
    {
        if (AccountPorts.Social is not { IsLoggedIn: true } social)
        {
            return;
        }
        var data = Vantelo.Client.State.GameState.playerID ?? string.Empty;
        social.AppRequest(InvitationMessage, InvitationTitle, [AppNonUsersFilter], data, result =>
        {
            Log.Info(ResultReceivedLog);
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Error(result.Error);
                return;
            }
            if (result.ResultDictionary?.GetValueOrDefault("to") is string { Length: > 0 } to)
            {
                callback?.Invoke(to.Split(','));
                return;
            }
            Log.Info(NoInviteesLog);
        });
    }

    /// <summary>Lists the app requests waiting for the user on the social network.</summary>
    public static void GetAppRequests(Action<IReadOnlyList<IReadOnlyDictionary<string, object?>>>? callback)
    {
        AccountPorts.RequireSocial().GraphGet(AppRequestsQuery, result =>
        {
            Log.Info(AppRequestDelegateLog);
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Error(result.Error);
                return;
            }
            Log.Info(AppRequestsLog + result.RawResult);
            if (result.ResultDictionary?.GetValueOrDefault("data") is not List<object?> data)
            {
                Log.Info(NoAppRequestDataLog);
                return;
            }
            var requests = data.OfType<IReadOnlyDictionary<string, object?>>().ToList();
            foreach (var request in requests)
            {
                Log.Info(Text(request, "id") ?? string.Empty);
            }
            callback?.Invoke(requests);
        });
    }

    /// <summary>Records the user's registration under each player who invited him; <paramref name="callback"/> gets the requests that are done with.</summary>
    /// <remarks>
    /// One record per inviter, however many requests he sent, each written on its own and only where none is (the
    /// rules refuse anything else), so a request processed again after its deletion failed changes nothing. An
    /// inviter id that is not an account id's shape, and a request of another recipient, are skipped. A request is
    /// done with once its record is stored or refused for good; a request whose write failed otherwise (offline) is
    /// kept for the next sign-in, and only when every write failed that way is the whole reported as failed.
    /// </remarks>
    public static void RewardInvitersUponRegistration(
        IReadOnlyList<IReadOnlyDictionary<string, object?>> appRequests,
        Action<IReadOnlyList<IReadOnlyDictionary<string, object?>>>? callback,
        Action<string>? errorCallback)
    {
        ArgumentNullException.ThrowIfNull(appRequests);
        var own = AccountPorts.Social?.CurrentAccessToken?.UserId;
        var handled = new List<IReadOnlyDictionary<string, object?>>();
        var writes = new Dictionary<string, List<IReadOnlyDictionary<string, object?>>>(StringComparer.Ordinal);
        foreach (var request in appRequests)
        {
            var inviter = Text(request, "data");
            var invitee = (request.GetValueOrDefault("to") as IReadOnlyDictionary<string, object?>) is { } to ? Text(to, "id") : null;
            if (!IdShape.IsId(inviter) || !IdShape.IsId(invitee) || invitee != own)
            {
                handled.Add(request);
                continue;
            }
            if (!writes.TryGetValue(inviter!, out var same))
            {
                writes[inviter!] = same = [];
            }
            same.Add(request);
        }
        if (writes.Count == 0)
        {
            Log.Info(RewardCompletedLog);
            callback?.Invoke(handled);
            return;
        }

        var waiting = writes.Count;
        var failures = new List<string>();
        foreach (var (inviter, requests) in writes)
        {
            var record = R.New(R.Registered, own!, TreeValue.ServerTime);
            Database().GetReference(R.PathOf(inviter, R.Registered, own!)).SetValueAsync(record).Then(task =>
            {
                // Refused means stored before (or never allowed): either way it is settled and the request can go.
                if (task.IsCompletedSuccessfully || task.ErrorMessage().StartsWith(Platform.Database.DatabaseError.PermissionDenied, StringComparison.Ordinal))
                {
                    handled.AddRange(requests);
                }
                else
                {
                    failures.Add(task.ErrorMessage());
                }
                if (--waiting > 0)
                {
                    return;
                }
                if (failures.Count == writes.Count)
                {
                    Log.Error(task.IsCanceled ? RewardCancelledLog : RewardFaultedLog);
                    Log.Error(failures[0]);
                    errorCallback?.Invoke(failures[0]);
                    return;
                }
                Log.Info(RewardCompletedLog);
                callback?.Invoke(handled);
            });
        }
    }

    /// <summary>Deletes each request on the social network.</summary>
    public static void DeletePendingAppRequests(IReadOnlyList<IReadOnlyDictionary<string, object?>> appRequests, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(appRequests);
        _ = callback;
        if (appRequests.Count == 0)
        {
            return;
        }
        Log.Info(DeletePendingLog + appRequests.Count);
        foreach (var request in appRequests)
        {
            var id = Text(request, "id") ?? string.Empty;
            Log.Info(RequestIdLog + id);
            DeleteAppRequest(id, null);
        }
    }

    public static void DeleteAppRequest(string requestID, Action? callback)
    {
        AccountPorts.RequireSocial().GraphDelete("/" + requestID, result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Error(DeleteFailedLog + requestID);
                Log.Error(result.Error);
                return;
            }
            Log.Info(DeletedLog);
            callback?.Invoke();
        });
    }

    /// <summary>The friend's name on the social network.</summary>
    public static void GetUserDisplayWithFBID(string fbid, Action<string>? callback, Action<string>? errorCallback)
    {
        _ = errorCallback;
        if (!IdShape.IsId(fbid))
        {
            Log.Error(DisplayFailedLog);
            return;
        }
        AccountPorts.RequireSocial().GraphGet(string.Format(System.Globalization.CultureInfo.InvariantCulture, "/{0}/", fbid), result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Error(DisplayFailedLog);
                return;
            }
            if (result.ResultDictionary?.GetValueOrDefault("name") is string name)
            {
                callback?.Invoke(name);
            }
        });
    }

    /// <summary>The graph path of a profile picture: "/{id}/picture", then "?g" and the given parameters.</summary>
    public static string GetPictureQuery(string facebookID, int? width, int? height, string? type, bool onlyURL) =>
        ProfileService.GetPictureQuery(facebookID, width, height, type, onlyURL);

    /// <summary>The friend's picture, asked for at 183 × 183.</summary>
    public static void GetUserPictureWithFBID(string fbid, Action<Image>? callback, Action<string>? errorCallback)
    {
        _ = errorCallback;
        if (!IdShape.IsId(fbid))
        {
            Log.Error(PictureFailedLog);
            return;
        }
        AccountPorts.RequireSocial().GraphGet(GetPictureQuery(fbid, FriendPictureSide, FriendPictureSide, null, false), result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Error(PictureFailedLog);
                return;
            }
            if (result.Picture is not { Length: > 0 } bytes || ImageCodec.TryDecode(bytes) is not { } picture)
            {
                Log.Info(NoPictureLog);
                return;
            }
            callback?.Invoke(picture);
        });
    }

    private static string? Text(IReadOnlyDictionary<string, object?> map, string key) => map.GetValueOrDefault(key) as string;
}
