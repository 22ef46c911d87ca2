using Vantelo.Client.Social;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Accounts;

public sealed partial class LoginManager
{
    public const string RewardInvitersFailedLog = "RewardInvitersUponRegistrationFailed : ";

    /// <summary>After a social sign-in: records the user's registration under everybody who invited him, then deletes the requests that are done with.</summary>
    public static void RewardInvitersOnLogin()
    {
        if (AccountPorts.Social?.IsLoggedIn != true)
        {
            return;
        }
        SocialService.GetAppRequests(requests => SocialService.RewardInvitersUponRegistration(
            requests,
            handled => SocialService.DeletePendingAppRequests(handled, null),
            error => Log.Error(RewardInvitersFailedLog + error)));
    }
}
