/*
 * Runs the in-process store client over embedded services, an in-memory tree and a desktop store,
 * all on the tree harness's clock. The constructor builds the store on the tree, registers its
 * functions with the services and only then opens a platform. Restart swaps the platform alone, so
 * purchases kept in the tree or the directory outlive it, and clients must be read again from the
 * properties afterwards.
 */
using Vantelo.Backend.Auth;
using Vantelo.Backend.Store;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.Platform.Social;
using Vantelo.Client.Platform.Store;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Contracts;

namespace Vantelo.Client.Tests.Platform.Contracts;

/// <summary>The in-process store client on background workers over the embedded services, tree and store.</summary>
public sealed class InProcessStoreRig : StoreContractRig
{
    private readonly TempDirectory directory = new("vantelo-store");
    private readonly TreeDbHarness db = TreeDbHarness.InMemory();
    private readonly InProcessServices services;
    private readonly FixedSocialChooser chooser = new();
    private InProcessPlatform platform;

    public InProcessStoreRig()
    {
        services = InProcessServices.Open(directory.Path, db.Time, options: new AuthOptions { PasswordHashing = PasswordHashOptions.Fast });
        var store = new DesktopStore(db.Server, ReceiptSigner.Open(directory.Path), db.Time);
        // Registered with the services rather than the platform, so the functions are there before
        // the first Open and Restart needs no second registration.
        new StoreFunctions(store, db.Server, db.Time).RegisterIn(services.Functions);
        platform = Open();
    }

    public override IAuthClient Auth => platform.Auth;

    public override IFunctionsClient Functions => platform.Functions;

    public override IStoreClient Store => platform.Store;

    public override void Restart()
    {
        platform.Dispose();
        platform = Open();
    }

    private InProcessPlatform Open() => new(services, Queue, directory.Path, chooser, chooser, execution: InProcessExecution.Background, storeDialog: Dialog);

    protected override void Close()
    {
        platform.Dispose();
        services.Dispose();
        db.Dispose();
        directory.Dispose();
    }
}
