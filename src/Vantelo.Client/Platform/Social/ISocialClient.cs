namespace Vantelo.Client.Platform.Social;

/// <summary>The social network as the client reaches it: login, token, graph requests and the app-request dialog.</summary>
/// <remarks>Every callback runs on the main thread, never inline in the call that started it.</remarks>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>Whether a login is live (kept across app starts).</summary>
    bool IsLoggedIn { get; }

    SocialAccessTokenInfo? CurrentAccessToken { get; }

    /// <summary>Initialises the client; <paramref name="onInitComplete"/> runs when it is ready.</summary>
    void Init(Action? onInitComplete);

    /// <summary>Tells the network the app came to the front.</summary>
    void ActivateApp();

    /// <summary>Asks the player who they are on the network (a dialog) and logs in with <paramref name="permissions"/>.</summary>
    void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback);

    void LogOut();

    /// <summary>A graph GET of <paramref name="query"/>, e.g. "/me/picture?g&amp;width=200&amp;height=200" or "/me/apprequests".</summary>
    void GraphGet(string query, Action<GraphResult> callback);

    /// <summary>A graph DELETE of <paramref name="query"/>, e.g. "/" followed by an app request id.</summary>
    void GraphDelete(string query, Action<GraphResult> callback);

    /// <summary>Opens the app-request dialog: the player picks friends, who each get a request carrying <paramref name="data"/>.</summary>
    void AppRequest(string message, string title, IEnumerable<string>? filters, string data, Action<AppRequestResult> callback);
}
