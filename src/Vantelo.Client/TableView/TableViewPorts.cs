namespace Vantelo.Client.TableView;

/// <summary>Where the table view fetches profile pictures from, swappable until the shared picture cache is wired in.</summary>
public static class TableViewPorts
{
    /// <summary>Fetches picture bytes for a seat and calls back on the main thread (the picture cache, when it exists).</summary>
    public static IPictureSource Pictures { get; set; } = new NoPictureSource();

    /// <summary>Back to the default (for tests).</summary>
    public static void Reset() => Pictures = new NoPictureSource();

    private sealed class NoPictureSource : IPictureSource
    {
        public void DownloadPictureForSeat(string url, string seat, Action<string, byte[]> onFetched)
        {
        }
    }
}
