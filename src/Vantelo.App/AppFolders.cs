using Vantelo.Engine.Devices;

namespace Vantelo.App;

/// <summary>Where one desktop keeps its files: its sign-in and embedded data, its preferences, its log.</summary>
/// <remarks>
/// Two desktops on one machine need a folder each, or the second would sign in as the first and share its
/// preferences; a profile folder gives each its own, with the embedded backend or over the network alike.
/// </remarks>
public sealed record AppFolders(string Data, string Config, string State)
{
    public static AppFolders For(string? profile, string? data)
    {
        if (profile is null)
        {
            return new AppFolders(data ?? XdgDirectories.Data, XdgDirectories.Config, XdgDirectories.State);
        }

        return new AppFolders(data ?? Path.Combine(profile, "data"), Path.Combine(profile, "config"), Path.Combine(profile, "state"));
    }
}
