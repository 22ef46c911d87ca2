using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;

namespace Vantelo.Client.Accounts;

/// <summary>The login screen's link to the social network: initialises it, says whether a login is live, and starts a login.</summary>
public sealed class FBManager : Component
{
    public const string InitCallbackLog = "Init callback..";
    public const string AlreadyLoggedInLog = "Already logged into facebook";
    public const string NotLoggedInLog = "FB not already logged into facebook";

    /// <summary>Raised by <see cref="InitCallBack"/> when a social login is live.</summary>
    public event Action? FBAlreadyLoggedIn;

    /// <summary>Raised by <see cref="InitCallBack"/> when there is no social login.</summary>
    public event Action? FBNotLoggedIn;

    /// <summary>Initialises the social network once; a later call reports app activation and answers at once.</summary>
    public void Init()
    {
        var social = AccountPorts.RequireSocial();
        if (!social.IsInitialized)
        {
            social.Init(InitCallBack);
            return;
        }
        social.ActivateApp();
        InitCallBack();
    }

    public void InitCallBack()
    {
        Log.Info(InitCallbackLog);
        if (IsFBLoggedIn())
        {
            Log.Info(AlreadyLoggedInLog);
            FBAlreadyLoggedIn?.Invoke();
        }
        else
        {
            Log.Info(NotLoggedInLog);
            FBNotLoggedIn?.Invoke();
        }
    }

    /// <summary>Starts a social login, or calls back at once when one is live; does nothing before initialisation.</summary>
    public void LoginWithFacebook(Action? facebookLoggedInCallback, Action<string>? errorCallback)
    {
        var social = AccountPorts.RequireSocial();
        if (!social.IsInitialized)
        {
            return;
        }
        if (social.IsLoggedIn)
        {
            facebookLoggedInCallback?.Invoke();
            return;
        }
        LoginService.FBLogin(facebookLoggedInCallback, errorCallback);
    }

    public bool IsFBLoggedIn() => AccountPorts.Social?.IsLoggedIn == true;

    /// <summary>The player's social-network picture, 200 × 200.</summary>
    public void GetMyProfilePicture(Action<Image>? callback) => ProfileService.GetMyProfilePictureFromFacebook(callback);
}
