using Vantelo.Client.Startup;
using Vantelo.Client.TableView.Notifications;

namespace Vantelo.Testing.Client;

/// <summary>Puts every process-wide holder and port of the client back to its initial value, so one story never sees another's state.</summary>
public static class ClientStatics
{
    public static void Reset()
    {
        ClientProcess.Reset();
        _ = typeof(RewardNotification);
    }
}
