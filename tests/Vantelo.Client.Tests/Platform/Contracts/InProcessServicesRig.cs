/*
 * Runs the in-process account, file and function clients over one set of embedded services that
 * outlives any single platform. The constructor opens the services in a temporary directory and
 * then builds a platform on them. Restart replaces only the platform, so accounts and registered
 * functions carry over. The client properties read the current platform, so a client taken before
 * Restart belongs to the disposed one and must be fetched again.
 */
using Microsoft.Extensions.Time.Testing;
using Vantelo.Backend.Auth;
using Vantelo.Backend.Functions;
using Vantelo.Client.Platform.Auth;
using Vantelo.Client.Platform.Files;
using Vantelo.Client.Platform.Functions;
using Vantelo.Client.InProcess;
using Vantelo.Client.Platform.Social;
using Vantelo.Testing.Backend;
using Vantelo.Testing.Contracts;

namespace Vantelo.Client.Tests.Platform.Contracts;

/// <summary>The in-process account, file and function clients on background workers over embedded services.</summary>
public sealed class InProcessServicesRig : ServicesContractRig
{
    private readonly TempDirectory directory = new("vantelo-services");
    private readonly InProcessServices services;
    private readonly FixedSocialChooser chooser = new();
    private InProcessPlatform platform;

    public InProcessServicesRig()
    {
        services = InProcessServices.Open(directory.Path, new FakeTimeProvider(TreeDbHarness.Start), options: new AuthOptions { PasswordHashing = PasswordHashOptions.Fast });
        platform = Open();
    }

    public override IAuthClient Auth => platform.Auth;

    public override IFunctionsClient Functions => platform.Functions;

    public override IFileStoreClient Files => platform.Files;

    public override FunctionRegistry Registry => services.Functions;

    public override void Restart()
    {
        platform.Dispose();
        platform = Open();
    }

    private InProcessPlatform Open() => new(services, Queue, directory.Path, chooser, chooser, execution: InProcessExecution.Background);

    protected override void Close()
    {
        // Goes from user to used: the platform works on the services, and both were given the
        // directory, which therefore goes last.
        platform.Dispose();
        services.Dispose();
        directory.Dispose();
    }
}
