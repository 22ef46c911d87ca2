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
    private readonly Action? callback;
    private readonly Action<DependencyStatus>? unavailable;
    private bool checking;

    /// <summary>Starts the initialisation with the app's ports; <paramref name="callback"/> runs once the backend is ready, <paramref name="unavailable"/> when it cannot be had.</summary>
    public BackendManager(Action? callback, Action<DependencyStatus>? unavailable = null)
        : this(BackendPorts.App ?? throw new InvalidOperationException("No backend is wired."), BackendPorts.Push, callback, unavailable)
    {
    }

    /// <summary>Starts the initialisation against <paramref name="app"/>; <paramref name="callback"/> runs once the backend is ready, <paramref name="unavailable"/> when it cannot be had.</summary>
    public BackendManager(IBackendApp app, IPushClient? push, Action? callback, Action<DependencyStatus>? unavailable = null)
    {
        this.app = app ?? throw new ArgumentNullException(nameof(app));
        this.push = push;
        this.callback = callback;
        this.unavailable = unavailable;
        DATABASE_URL = DatabaseUrl;
        STORAGE_URL = StorageUrl;
        dependencyStatus = DependencyStatus.UnavailableOther;
        Check();
    }

    /// <summary>The address of the server the backend is reached at; none when it runs in this process.</summary>
    public string? ServerAddress => app.ServerAddress;

    /// <summary>Checks the backend again after it was unavailable; the same callbacks answer.</summary>
    public void Retry()
    {
        // A second press while a check is under way would initialise the backend twice.
        if (Database is null && !checking)
        {
            Check();
        }
    }

    private void Check()
    {
        checking = true;
        app.CheckAndFixDependenciesAsync().ContinueWith(
            task =>
            {
                checking = false;
                dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
                if (dependencyStatus == DependencyStatus.Available)
                {
                    Log.Info(InitializingLog);
                    InitializeBackend(callback);
                }
                else
                {
                    Log.Error(UnresolvedDependenciesLog + dependencyStatus + (ServerAddress is { } address ? " (" + address + ")" : string.Empty));
                    unavailable?.Invoke(dependencyStatus);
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
