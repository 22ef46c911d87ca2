/*
 * Runs login, logout, graph requests and app requests against the local social network. Network
 * work goes through InProcessCompletion.Deliver, whose result callbacks run on the main thread;
 * there the dialogs open, and login state is set by Init and login. Login and app requests take
 * two such rounds, one to fetch the people for the dialog and one to act on the choice. Graph and
 * app requests need a current token and otherwise answer with the not-logged-in message. The token
 * store follows the current login, so that Init can resume it.
 */
using Vantelo.Backend.Social;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.InProcess;

/// <summary>The social client over the local social network in the same process.</summary>
/// <remarks>
/// The login is kept as a token through <see cref="ISessionTokenStore"/> and resumed at <see cref="Init"/>. The
/// people of this machine's network log in with one click: the machine keeps their secrets
/// (<see cref="MachineSocialSecrets"/>). The "pick who you are" and friend-picker dialogs are injected, so a screen can
/// draw them and tests can script them.
/// </remarks>
public sealed class InProcessSocialClient : ISocialClient
{
    public const string NotLoggedInMessage = "The user is not logged in to the social network.";
    private const string InternalMessage = "The social network did not answer.";

    private readonly LocalSocialNetwork network;
    private readonly IMainThreadQueue queue;
    private readonly ISessionTokenStore tokens;
    private readonly ISocialAccountChooser chooser;
    private readonly ISocialFriendPicker picker;
    private readonly InProcessExecution execution;
    private readonly MachineSocialSecrets secrets;

    public InProcessSocialClient(
        LocalSocialNetwork network,
        MachineSocialSecrets secrets,
        IMainThreadQueue queue,
        ISessionTokenStore tokens,
        ISocialAccountChooser chooser,
        ISocialFriendPicker picker,
        InProcessExecution execution = InProcessExecution.Background)
    {
        this.network = network;
        this.secrets = secrets;
        this.queue = queue;
        this.tokens = tokens;
        this.chooser = chooser;
        this.picker = picker;
        this.execution = execution;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    /// <summary>
    /// Set from a resumed or new login and cleared by LogOut; a failed or cancelled login leaves it
    /// as it was.
    /// </summary>
    public SocialAccessTokenInfo? CurrentAccessToken { get; private set; }

    /// <summary>How often the app reported coming to the front.</summary>
    public int Activations { get; private set; }

    public void Init(Action? onInitComplete)
    {
        // Loaded on the calling thread. With nothing stored the network is not asked, but
        // completion still arrives through the queue, so IsInitialized is not yet true when the
        // work is merely scheduled.
        var kept = tokens.Load();
        InProcessCompletion.Deliver(
            queue,
            execution,
            () => kept is null ? null : network.Resume(kept),
            login =>
            {
                // A stored token that resumes no login is erased, so the next Init does not try it
                // again.
                if (kept is not null && login is null)
                {
                    tokens.Save(null);
                }
                // The state is set before the callback, which can therefore rely on IsInitialized
                // and IsLoggedIn.
                CurrentAccessToken = login is null ? null : Copy(login);
                IsInitialized = true;
                onInitComplete?.Invoke();
            },
            _ => null);
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        // Listed now because the sequence is used only after the dialog, when the caller may have
        // changed it.
        var asked = permissions.ToList();
        // First round: fetch the people, then open the chooser on the main thread. If fetching
        // fails, the chooser opens with an empty list.
        InProcessCompletion.Deliver(
            queue,
            execution,
            () => network.People.Select(p => new SocialPersonInfo(p.Id, p.Name)).ToList(),
            people => chooser.Choose(people, chosen =>
            {
                if (chosen is null)
                {
                    callback(new SocialLoginResult(null, null, Cancelled: true));
                    return;
                }
                // Second round: log in with the secret this machine keeps for the chosen person.
                // An exception becomes a result with its message and no token, so the callback
                // still gets an answer.
                InProcessCompletion.Deliver<SocialLoginResult>(
                    queue,
                    execution,
                    () => new SocialLoginResult(Copy(network.LogIn(chosen, secrets.SecretOf(chosen), asked)), null, false),
                    result =>
                    {
                        if (result.AccessToken is { } login)
                        {
                            // Stored before the callback runs, so code there already sees the user
                            // as logged in.
                            CurrentAccessToken = login;
                            tokens.Save(login.TokenString);
                        }
                        callback(result);
                    },
                    e => new SocialLoginResult(null, e.Message, false));
            }),
            _ => []);
    }

    public void LogOut()
    {
        // Kept in a local because the property is cleared next, while the network still needs the
        // token string to end the login.
        var login = CurrentAccessToken;
        CurrentAccessToken = null;
        tokens.Save(null);
        if (login is not null)
        {
            // The client counts as logged out at once; only the network's part depends on the
            // execution mode, and in the background nobody waits for it.
            if (execution == InProcessExecution.Inline)
            {
                network.LogOut(login.TokenString);
            }
            else
            {
                _ = Task.Run(() => network.LogOut(login.TokenString));
            }
        }
    }

    public void GraphGet(string query, Action<GraphResult> callback) => Graph(query, callback, network.Get);

    public void GraphDelete(string query, Action<GraphResult> callback) => Graph(query, callback, network.Delete);

    public void AppRequest(string message, string title, IEnumerable<string>? filters, string data, Action<AppRequestResult> callback)
    {
        // Captured once for both rounds, so the request goes out under this login even if the
        // current one changes while the picker is open.
        var login = CurrentAccessToken;
        if (login is null)
        {
            // Posted rather than called directly, so the callback comes by way of the queue as it
            // does for a real answer.
            queue.Post(() => callback(new AppRequestResult(NotLoggedInMessage, false, string.Empty)));
            return;
        }
        // One copy serves both the candidate search and the sending, so both use the same filters;
        // null stays null.
        var filterList = filters?.ToList();
        InProcessCompletion.Deliver(
            queue,
            execution,
            () => network.AppRequestCandidates(login.TokenString, filterList).Select(p => new SocialPersonInfo(p.Id, p.Name)).ToList(),
            candidates => picker.Pick(title, message, candidates, picked =>
            {
                // An empty selection counts as cancelling, and nothing is sent.
                if (picked is null || picked.Count == 0)
                {
                    callback(new AppRequestResult(null, Cancelled: true, string.Empty));
                    return;
                }
                // Copied because the sending may run on another thread after the picker's callback
                // has returned.
                var recipients = picked.ToList();
                // The raw result is passed on only without an error; with one, the callback gets
                // the error and an empty string. An exception gives the fixed internal message
                // instead of its own text.
                InProcessCompletion.Deliver(
                    queue,
                    execution,
                    () => network.SendAppRequest(login.TokenString, message, title, filterList, data, recipients),
                    answer => callback(new AppRequestResult(answer.Error, false, answer.Error is null ? answer.RawResult : string.Empty)),
                    _ => GraphResponse.Fail(InternalMessage));
            }),
            _ => []);
    }

    /// <summary>
    /// Common path of GraphGet and GraphDelete, which differ only in the network method handed in
    /// as the request; that method receives the token string first and the query second.
    /// </summary>
    private void Graph(string query, Action<GraphResult> callback, Func<string, string, GraphResponse> request)
    {
        var login = CurrentAccessToken;
        if (login is null)
        {
            queue.Post(() => callback(new GraphResult(NotLoggedInMessage, string.Empty, null)));
            return;
        }
        // Picture bytes are cloned, so a callback that edits its array leaves the network's answer
        // unchanged; an answer without a picture gives null.
        InProcessCompletion.Deliver(
            queue,
            execution,
            () => request(login.TokenString, query),
            answer => callback(new GraphResult(answer.Error, answer.RawResult, answer.Picture is null ? null : (byte[])answer.Picture.Clone())),
            _ => GraphResponse.Fail(InternalMessage));
    }

    /// <summary>
    /// The permissions go into a new collection, so the client's token info does not share the
    /// network's list.
    /// </summary>
    private static SocialAccessTokenInfo Copy(SocialAccessToken login) => new(login.Token, login.UserId, [.. login.Permissions]);
}
