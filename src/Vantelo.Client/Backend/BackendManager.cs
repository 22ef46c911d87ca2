using Vantelo.Client.Platform.Database;
using Vantelo.Client.Platform.Push;
using Vantelo.Client.State;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Backend;

/// <summary>Brings the backend up once for the whole app: readiness check, database, push topic, then online.</summary>
public sealed class BackendManager
{
    /// <summary>The push topic every device subscribes to.</summary>
    public const string AllTopic = "All";

    public const string InitializingLog = "Backend dependencies available. Initializing backend";
    public const string UnresolvedDependenciesLog = "couldn't resolve all dependencies..";
    public const string TokenReceivedLog = "Received a push registration token";

    private readonly IBackendApp app;
    private readonly IPushClient? push;

    /// <summary>Starts the initialisation with the app's ports; <paramref name="callback"/> runs once the backend is ready.</summary>
    public BackendManager(Action? callback)
        : this(BackendPorts.App ?? throw new InvalidOperationException("No backend is wired."), BackendPorts.Push, callback)
    {
    }

    /// <summary>Starts the initialisation against <paramref name="app"/>; <paramref name="callback"/> runs once the backend is ready.</summary>
    public BackendManager(IBackendApp app, IPushClient? push, Action? callback)
    {
        this.app = app ?? throw new ArgumentNullException(nameof(app));
        this.push = push;
        DATABASE_URL = DatabaseUrl;
        STORAGE_URL = StorageUrl;
        dependencyStatus = DependencyStatus.UnavailableOther;
        app.CheckAndFixDependenciesAsync().ContinueWith(
            task =>
            {
                if (task.IsCompletedSuccessfully)
                {
                    dependencyStatus = task.Result;
                }
                if (dependencyStatus == DependencyStatus.Available)
                {
                    Log.Info(InitializingLog);
                    InitializeBackend(callback);
                }
                else
                {
                    Log.Error(UnresolvedDependenciesLog + dependencyStatus);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>The database endpoint setting used by new managers.</summary>
    public static string DatabaseUrl { get; set; } = DefaultDatabaseUrl;

    /// <summary>The file-store bucket setting used by new managers.</summary>
    public static string StorageUrl { get; set; } = DefaultStorageUrl;

    public const string DefaultDatabaseUrl = "inprocess://vantelo";

    public const string DefaultStorageUrl = "inprocess://vantelo-files";

    /// <summary>The realtime database endpoint.</summary>
    public string DATABASE_URL { get; }

    /// <summary>The file-storage bucket.</summary>
    public string STORAGE_URL { get; }

    /// <summary>The answer of the readiness check; "unavailable for another reason" until it arrives.</summary>
    public DependencyStatus dependencyStatus { get; private set; }

    /// <summary>The database, once initialised.</summary>
    public IDatabase? Database { get; private set; }

    /// <summary>The second step: database without local persistence, push topic and token, ready flag, online, callback.</summary>
    public void InitializeBackend(Action? callback)
    {
        var database = app.GetDatabase(DATABASE_URL);
        database.PersistenceEnabled = false;
        Database = database;
        BackendPorts.Database = database;
        if (push is not null)
        {
            _ = push.SubscribeAsync(AllTopic);
            push.TokenReceived += OnTokenReceived;
        }
        BackendData.BackendIsInitialized = true;
        database.GoOnline();
        callback?.Invoke();
    }

    /// <summary>Notes that a push registration token arrived; the token itself is a device secret and is neither kept nor logged.</summary>
    public void OnTokenReceived(object? sender, PushTokenEventArgs token) => Log.Info(TokenReceivedLog);
}
