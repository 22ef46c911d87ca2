namespace Vantelo.Client.TableView;

/// <summary>Fetches a profile picture's bytes for a seat, from the shared picture cache when it holds them.</summary>
public interface IPictureSource
{
    /// <summary>Starts the fetch; <paramref name="onFetched"/> runs on the main thread with the seat and the bytes, or not at all on failure.</summary>
    void DownloadPictureForSeat(string url, string seat, Action<string, byte[]> onFetched);
}
