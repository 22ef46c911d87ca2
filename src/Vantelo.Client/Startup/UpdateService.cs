using System.Globalization;
using Vantelo.Client.Backend;
using Vantelo.Client.Config;
using Vantelo.Engine.Logging;
using Vantelo.Protocol.Table;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Startup;

/// <summary>Compares the client's build code with the one the operator published in `LatestVersion/Android`.</summary>
public static class UpdateService
{
    /// <summary>The client's build code.</summary>
    public const string CURRENT_VERSION = "13052020";

    public const string FailedLog = "Checking latest version failed or cancelled";
    public const string CompletedLog = "Latest version fetching completed";
    public const string EmptyLog = "Datasnapshot for latest version is empty";

    /// <summary>The store page of the Android build (a build setting).</summary>
    public static string ANDROID_STORE_URL => BuildSettings.Current.AndroidStoreUrl;

    /// <summary>The store page of the iOS build (a build setting).</summary>
    public static string IOS_STORE_URL => BuildSettings.Current.IosStoreUrl;

    /// <summary>Reads the published code once: <paramref name="callback"/> with whether an update is required, or <paramref name="errorCallback"/>.</summary>
    /// <remarks>Any other code, older or newer, requires an update; a number is compared by its decimal text, anything else is never equal.</remarks>
    public static void CheckLatestVersion(Action<bool>? callback, Action? errorCallback)
    {
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        database.GetReference(TablePaths.LatestVersionAndroid).GetValueAsync().OnEnd(new CompletionLog(FailedLog, CompletedLog), _ => errorCallback?.Invoke(), snapshot =>
        {
            if (!snapshot.Exists || snapshot.Value is not { } value)
            {
                Log.Info(EmptyLog);
                errorCallback?.Invoke();
                return;
            }
            callback?.Invoke(!string.Equals(TextOf(value), CURRENT_VERSION, StringComparison.Ordinal));
        });
    }

    private static string? TextOf(TreeValue value) => value.Kind switch
    {
        TreeKind.Text => value.Text,
        TreeKind.Long => value.Long.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };
}
