/*
 * Carries social login, graph queries and app requests as messages on the connection. Call is the
 * path they share: it sends one operation and posts either the done or the failed callback to the
 * main-thread queue. CurrentAccessToken is the shared state: Init and a login set it, LogOut
 * clears it, and graph queries and app requests send its token, or answer NotLoggedInMessage
 * without sending anything when it is null. The token store follows it, so that a later Init can
 * resume the login.
 */
using System.Globalization;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Threading;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Client.Network;

/// <summary>The social client over the server's social network, so a social sign-in is one the server can check.</summary>
/// <remarks>
/// The login is kept as a token through <see cref="ISessionTokenStore"/> and resumed at <see cref="Init"/>. The
/// sign-in dialog (social id and secret) and the friend picker are injected, as with the in-process client.
/// </remarks>
public sealed class NetworkSocialClient : ISocialClient
{
    public const string NotLoggedInMessage = "The user is not logged in to the social network.";

    private readonly NetworkConnection connection;
    private readonly IMainThreadQueue queue;
    private readonly ISessionTokenStore tokens;
    private readonly ISocialAccountChooser chooser;
    private readonly ISocialFriendPicker picker;

    public NetworkSocialClient(NetworkConnection connection, IMainThreadQueue queue, ISessionTokenStore tokens, ISocialAccountChooser chooser, ISocialFriendPicker picker)
    {
        this.connection = connection;
        this.queue = queue;
        this.tokens = tokens;
        this.chooser = chooser;
        this.picker = picker;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    /// <summary>
    /// No lock guards this. The writes after a reply run on the main-thread queue, so LogOut and
    /// the reads belong on that thread too.
    /// </summary>
    public SocialAccessTokenInfo? CurrentAccessToken { get; private set; }

    public void Init(Action? onInitComplete)
    {
        var kept = tokens.Load();
        if (kept is null)
        {
            // Posted rather than called, so the callback arrives by the queue here as it does
            // after a resume.
            queue.Post(() => Initialized(null, onInitComplete));
            return;
        }
        Call(WireSocial.Resume, TreeValue.Map((WireSocial.Token, TreeValue.Of(kept))), reply =>
        {
            var login = reply is null ? null : LoginOf(reply);
            if (login is null)
            {
                // The server answered but gave no usable login, so the kept token is dropped. A
                // call that fails, for instance while offline, keeps it for the next Init.
                tokens.Save(null);
            }
            Initialized(login, onInitComplete);
        }, _ => Initialized(null, onInitComplete));
    }

    /// <summary>
    /// Each outcome of Init ends here, with or without a login. The state is set before the
    /// callback, which can therefore read IsInitialized and IsLoggedIn.
    /// </summary>
    private void Initialized(SocialAccessTokenInfo? login, Action? onInitComplete)
    {
        CurrentAccessToken = login;
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        // The local network keeps no app activity.
    }

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        var asked = List(permissions.Select(TreeValue.Of));
        // The server lists nobody to a connection that has not proved who it is: the player types his id and secret.
        queue.Post(() => chooser.AskSignIn(chosen =>
        {
            if (chosen is null)
            {
                callback(new SocialLoginResult(null, null, Cancelled: true));
                return;
            }
            var args = TreeValue.Map(
                (WireSocial.Person, TreeValue.Of(chosen.PersonId)),
                (WireSocial.Secret, TreeValue.Of(chosen.Secret)),
                (WireSocial.Permissions, asked));
            Call(WireSocial.LogIn, args, reply =>
            {
                // A reply without a token or user id counts as a failed login and leaves an
                // earlier login as it was. On success the token is set and saved before the
                // callback, so the callback can query the graph at once.
                var login = LoginOf(reply);
                if (login is not null)
                {
                    CurrentAccessToken = login;
                    tokens.Save(login.TokenString);
                }
                callback(new SocialLoginResult(login, login is null ? NotLoggedInMessage : null, false));
            }, error => callback(new SocialLoginResult(null, error, false)));
        }));
    }

    public void LogOut()
    {
        // Held in a local because the message below still needs the token after the property is
        // cleared. The local logout does not wait for the server, and its answer is ignored.
        var login = CurrentAccessToken;
        CurrentAccessToken = null;
        tokens.Save(null);
        if (login is not null)
        {
            Call(WireSocial.LogOut, TreeValue.Map((WireSocial.Token, TreeValue.Of(login.TokenString))), _ => { }, _ => { });
        }
    }

    public void GraphGet(string query, Action<GraphResult> callback) => Graph(WireSocial.GraphGet, query, callback);

    public void GraphDelete(string query, Action<GraphResult> callback) => Graph(WireSocial.GraphDelete, query, callback);

    public void AppRequest(string message, string title, IEnumerable<string>? filters, string data, Action<AppRequestResult> callback)
    {
        // This one login serves both the candidates call and the send, even if CurrentAccessToken
        // changes while the picker is open.
        var login = CurrentAccessToken;
        if (login is null)
        {
            queue.Post(() => callback(new AppRequestResult(NotLoggedInMessage, false, string.Empty)));
            return;
        }
        // Null filters stay null. If List gives null for filters that were passed, a one-entry map
        // takes its place, so the two cases stay apart.
        var filterList = filters is null ? null : List(filters.Select(TreeValue.Of)) ?? TreeValue.Map(("0", TreeValue.Of(string.Empty)));
        Call(WireSocial.Candidates, TreeValue.Map((WireSocial.Token, TreeValue.Of(login.TokenString)), (WireSocial.Filters, filterList)), candidates =>
            picker.Pick(title, message, PeopleOf(candidates), picked =>
            {
                // Picking nobody counts as cancelling, and no request is sent.
                if (picked is null || picked.Count == 0)
                {
                    callback(new AppRequestResult(null, Cancelled: true, string.Empty));
                    return;
                }
                var args = TreeValue.Map(
                    (WireSocial.Token, TreeValue.Of(login.TokenString)),
                    (WireSocial.Message, TreeValue.Of(message)),
                    (WireSocial.Title, TreeValue.Of(title)),
                    (WireSocial.Filters, filterList),
                    (WireSocial.Data, TreeValue.Of(data)),
                    (WireSocial.Recipients, List(picked.Select(TreeValue.Of))));
                Call(WireSocial.SendRequest, args, reply =>
                {
                    // A call that succeeded can still carry an error in its reply, so the raw
                    // result is passed on only when there is none.
                    var answer = GraphOf(reply);
                    callback(new AppRequestResult(answer.Error, false, answer.Error is null ? answer.RawResult : string.Empty));
                }, error => callback(new AppRequestResult(error, false, string.Empty)));
            }), error => callback(new AppRequestResult(error, false, string.Empty)));
    }

    /// <summary>
    /// Errors reach the callback in three ways: no login, a failed call, or an error text inside
    /// the reply, which GraphOf reads.
    /// </summary>
    private void Graph(string operation, string query, Action<GraphResult> callback)
    {
        var login = CurrentAccessToken;
        if (login is null)
        {
            queue.Post(() => callback(new GraphResult(NotLoggedInMessage, string.Empty, null)));
            return;
        }
        Call(operation, TreeValue.Map((WireSocial.Token, TreeValue.Of(login.TokenString)), (WireSocial.Query, TreeValue.Of(query))),
            reply => callback(GraphOf(reply)),
            error => callback(new GraphResult(error, string.Empty, null)));
    }

    /// <summary>Sends a social call; <paramref name="done"/> or <paramref name="failed"/> runs on the main thread.</summary>
    private void Call(string operation, TreeValue? args, Action<TreeValue?> done, Action<string> failed)
    {
        // Not resendable, because logins, deletes and app requests act on the server and a second
        // delivery could repeat them.
        var reply = connection.RequestAsync(id => new WireMessage { Type = WireProtocol.Social, Id = id, Path = operation, Value = args }, resendable: false);
        reply.ContinueWith(
            t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    var value = t.Result.Value;
                    queue.Post(() => done(value));
                }
                else
                {
                    // The task wraps its failure in an AggregateException, so the inner message is
                    // the useful one. A cancelled task has no exception and gets the fallback
                    // text.
                    var error = t.Exception?.InnerException?.Message ?? NotLoggedInMessage;
                    queue.Post(() => failed(error));
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Lists travel as maps keyed by position: "ann", "bob" becomes {"0": "ann", "1": "bob"}.
    /// PeopleOf and LoginOf rely on such keys to restore the order.
    /// </summary>
    private static TreeValue? List(IEnumerable<TreeValue> items) => TreeValue.Map(items.Select((item, i) =>
        new KeyValuePair<string, TreeValue?>(i.ToString(CultureInfo.InvariantCulture), item)));

    /// <summary>
    /// Gives null alike for a null map, a missing child and a child that is not text, so callers
    /// need only one check.
    /// </summary>
    private static string? Text(TreeValue? map, string key) => map?.Child(key) is { Kind: TreeKind.Text } t ? t.Text : null;

    /// <summary>
    /// Sorts keys as numbers, since as text "10" would come before "2"; a key that is no integer
    /// makes int.Parse throw. Missing fields become empty strings, and anything but a map gives an
    /// empty list.
    /// </summary>
    private static IReadOnlyList<SocialPersonInfo> PeopleOf(TreeValue? list) => list is { IsMap: true }
        ? [.. list.Children.OrderBy(c => int.Parse(c.Key, CultureInfo.InvariantCulture)).Select(c => new SocialPersonInfo(Text(c.Value, WireSocial.Id) ?? string.Empty, Text(c.Value, WireSocial.Name) ?? string.Empty))]
        : [];

    /// <summary>
    /// Needs both token and user id, otherwise there is no login; missing permissions only give an
    /// empty list. The reply cannot be null once Text has found a token in it.
    /// </summary>
    private static SocialAccessTokenInfo? LoginOf(TreeValue? reply) =>
        Text(reply, WireSocial.Token) is { } token && Text(reply, WireSocial.UserId) is { } user
            ? new SocialAccessTokenInfo(token, user, [.. reply!.Child(WireSocial.Permissions)?.Children.OrderBy(c => int.Parse(c.Key, CultureInfo.InvariantCulture)).Select(c => c.Value.Text) ?? []])
            : null;

    /// <summary>
    /// The picture travels as base64 text and stays null when absent; malformed base64 makes the
    /// conversion throw.
    /// </summary>
    private static GraphResult GraphOf(TreeValue? reply) => new(
        Text(reply, WireSocial.Error),
        Text(reply, WireSocial.Raw) ?? string.Empty,
        Text(reply, WireSocial.Picture) is { } picture ? Convert.FromBase64String(picture) : null);
}
