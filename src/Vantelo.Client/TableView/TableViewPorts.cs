using Vantelo.Engine.Graphics;

namespace Vantelo.Client.TableView;

/// <summary>What the table view reads from the process-wide game state, behind swappable readers until the state holders are wired in.</summary>
public static class TableViewPorts
{
    /// <summary>The table size (2, 6 or 9) chosen for the current table.</summary>
    public static Func<long> TableSize { get; set; } = () => 0;

    /// <summary>The user's own seat id at the current table, or null.</summary>
    public static Func<string?> MySeat { get; set; } = () => null;

    /// <summary>The user's own profile picture, when one was loaded.</summary>
    public static Func<Sprite?> MyProfilePicture { get; set; } = () => null;

    /// <summary>Whether sound is switched on in the settings.</summary>
    public static Func<bool> IsSoundEnabled { get; set; } = () => true;

    /// <summary>Fetches picture bytes for a seat and calls back on the main thread (the picture cache, when it exists).</summary>
    public static IPictureSource Pictures { get; set; } = new NoPictureSource();

    /// <summary>Back to the defaults (for tests).</summary>
    public static void Reset()
    {
        TableSize = () => 0;
        MySeat = () => null;
        MyProfilePicture = () => null;
        IsSoundEnabled = () => true;
        Pictures = new NoPictureSource();
    }

    private sealed class NoPictureSource : IPictureSource
    {
        public void DownloadPictureForSeat(string url, string seat, Action<string, byte[]> onFetched)
        {
        }
    }
}
