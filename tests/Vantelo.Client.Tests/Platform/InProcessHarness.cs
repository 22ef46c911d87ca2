using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Auth.Storage;
using Vantelo.Backend.Files;
using Vantelo.Backend.Functions;
using Vantelo.Backend.Push;
using Vantelo.Backend.Social;
using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Social;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.Tests.Platform;

/// <summary>The account, file, function, push and social services in one process, with the client adapters over them.</summary>
/// <remarks>The test thread plays the main thread: <see cref="Run{T}"/> drains the queue until a task ends.</remarks>
public sealed class InProcessHarness : IDisposable
{
    public InProcessHarness(InProcessExecution execution = InProcessExecution.Inline)
    {
        Execution = execution;
        Directory = System.IO.Directory.CreateTempSubdirectory("vantelo-platform-").FullName;
        Social = new LocalSocialNetwork(Time, Path.Combine(Directory, LocalSocialNetwork.FileName), PasswordHashOptions.Fast);
        Accounts = SqliteAccountStore.OpenInMemory();
        Auth = new AuthService(
            Accounts,
            new OutboxMailSender(Path.Combine(Directory, OutboxMailSender.FolderName), Time),
            Social,
            Time,
            new AuthOptions { PasswordHashing = PasswordHashOptions.Fast });
        Files = new FileStore(Path.Combine(Directory, FileStore.FolderName));
        MainThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Where the adapters run backend work: inline (the default here, deterministic) or on the pool.</summary>
    public InProcessExecution Execution { get; }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero));

    public MainThreadQueue Queue { get; } = new();

    public string Directory { get; }

    public int MainThread { get; }

    public SqliteAccountStore Accounts { get; }

    public AuthService Auth { get; }

    public LocalSocialNetwork Social { get; }

    public FileStore Files { get; }

    public FunctionRegistry Functions { get; } = new();

    public PushService Push { get; } = new();

    public MemorySessionTokenStore SessionTokens { get; } = new();

    public MemorySessionTokenStore SocialTokens { get; } = new();

    public FixedSocialChooser Chooser { get; } = new();

    /// <summary>The secrets this "machine" keeps for its people, shared by every social client the harness makes.</summary>
    public MachineSocialSecrets SocialSecrets { get; } = new();

    /// <summary>The identity the database session would act for, as the auth client last set it.</summary>
    public TreeIdentity Identity { get; private set; } = TreeIdentity.Anonymous;

    public InProcessAuthClient NewAuthClient() => new(Auth, Queue, SessionTokens, identity => Identity = identity, Execution);

    public InProcessSocialClient NewSocialClient() => new(Social, SocialSecrets, Queue, SocialTokens, Chooser, Chooser, Execution);

    public InProcessFileStoreClient NewFileClient() => new(Files, () => Identity, Queue, Execution);

    public InProcessPushClient NewPushClient() => new(Push, Queue, Execution);

    public InProcessFunctionsClient NewFunctionsClient() => new(Functions, () => Identity, Queue, Execution);

    /// <summary>Plays the frame loop until <paramref name="task"/> ends; it must end inside a drain, on this thread.</summary>
    public T Run<T>(Task<T> task)
    {
        Run((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Run{T}(Task{T})"/>
    public void Run(Task task)
    {
        for (var i = 0; i < 1000 && !task.IsCompleted; i++)
        {
            Assert.True(SpinWait.SpinUntil(() => Queue.Count > 0, TimeSpan.FromSeconds(10)), "the backend never answered");
            Assert.False(task.IsCompleted, "the task ended outside the main-thread queue");
            Queue.Drain();
        }
        Assert.True(task.IsCompleted);
    }

    /// <summary>Plays the frame loop until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done)
    {
        for (var i = 0; i < 1000 && !done(); i++)
        {
            Assert.True(SpinWait.SpinUntil(() => Queue.Count > 0, TimeSpan.FromSeconds(10)), "nothing arrived on the main thread");
            Queue.Drain();
        }
        Assert.True(done());
    }

    /// <summary>The failure of a task that must fail.</summary>
    public TException Fails<TException>(Task task)
        where TException : Exception
    {
        Run(task);
        Assert.True(task.IsFaulted);
        return Assert.IsType<TException>(task.Exception!.InnerException);
    }

    public void Dispose()
    {
        Accounts.Dispose();
        System.IO.Directory.Delete(Directory, recursive: true);
    }
}
