using Vantelo.Client.InProcess;
using Vantelo.Client.State;
using Vantelo.Testing.Client;
using Vantelo.Testing.Engine;
using Vantelo.Testing.Backend;

namespace Vantelo.Client.Tests.Table;

/// <summary>How a rig of the app over the embedded database closes: the screen and the app state first, then the database, always the statics.</summary>
internal static class EmbeddedRigTeardown
{
    public static void Close(HeadlessHost host, InProcessDatabase client, TreeDbHarness db)
    {
        try
        {
            host.Loop.Screens.CloseCurrent();
            host.RunFrames(1);
            AppState.Uninstall();
            host.RunFrames(1);
            host.Dispose();
        }
        finally
        {
            client.Dispose();
            db.Dispose();
            ClientStatics.Reset();
        }
    }
}
