using Vantelo.Backend.TreeDb;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Platform.Store;
using Vantelo.Engine.Threading;

namespace Vantelo.Client.InProcess;

/// <summary>The client adapters over <see cref="InProcessServices"/>: accounts, social network, files, functions, push and the purchase store.</summary>
/// <remarks>
/// The account client hands each new identity to <c>identityChanged</c> (the database adapter's <c>SetIdentity</c>),
/// and the file and function clients act for the same identity. Tokens are kept in "session.token" and
/// "social.token" of the token directory.
/// <code>
/// var services = InProcessServices.Open(dataDir, TimeProvider.System);
/// var platform = new InProcessPlatform(services, queue, dataDir, chooser, chooser, database.SetIdentity);
/// </code>
/// </remarks>
public sealed class InProcessPlatform : IDisposable
{
    private TreeIdentity identity = TreeIdentity.Anonymous;

    public InProcessPlatform(
        InProcessServices services,
        IMainThreadQueue queue,
        string tokenDirectory,
        ISocialAccountChooser chooser,
        ISocialFriendPicker picker,
        Action<TreeIdentity>? identityChanged = null,
        InProcessExecution execution = InProcessExecution.Background,
        IStorePurchaseDialog? storeDialog = null)
    {
        Auth = new InProcessAuthClient(
            services.Auth,
            queue,
            new FileSessionTokenStore(Path.Combine(tokenDirectory, FileSessionTokenStore.SessionFileName)),
            changed =>
            {
                identity = changed;
                identityChanged?.Invoke(changed);
            },
            execution);
        Social = new InProcessSocialClient(
            services.Social,
            new MachineSocialSecrets(Path.Combine(tokenDirectory, MachineSocialSecrets.FileName)),
            queue,
            new FileSessionTokenStore(Path.Combine(tokenDirectory, FileSessionTokenStore.SocialFileName)),
            chooser,
            picker,
            execution);
        Files = new InProcessFileStoreClient(services.Files, () => identity, queue, execution);
        Functions = new InProcessFunctionsClient(services.Functions, () => identity, queue, execution);
        Push = new InProcessPushClient(services.Push, queue, execution);
        Store = new StoreServiceClient(Functions, queue, storeDialog ?? new FixedStorePurchaseDialog());
    }

    public InProcessAuthClient Auth { get; }

    public InProcessSocialClient Social { get; }

    public InProcessFileStoreClient Files { get; }

    public InProcessFunctionsClient Functions { get; }

    public InProcessPushClient Push { get; }

    /// <summary>The purchase store, over the store's functions; its confirmation dialog is the one given, or one that always cancels.</summary>
    public StoreServiceClient Store { get; }

    public void Dispose() => Push.Dispose();
}
