using Vantelo.Client.Accounts;

namespace Vantelo.Client.TableView;

/// <summary>Where the table view fetches profile pictures from: the shared picture cache, swappable for tests.</summary>
public static class TableViewPorts
{
    /// <summary>Fetches picture bytes for a seat and calls back on the main thread.</summary>
    public static IPictureSource Pictures { get; set; } = new PictureCacheSource();

    /// <summary>Back to the shared picture cache.</summary>
    public static void Reset() => Pictures = new PictureCacheSource();

    private sealed class PictureCacheSource : IPictureSource
    {
        public void DownloadPictureForSeat(string url, string seat, Action<string, byte[]> onFetched) =>
            ProfileService.DownloadPictureForSeat(url, seat, onFetched);
    }
}
