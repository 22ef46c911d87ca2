using Vantelo.Client.Backend;
using System.Globalization;
using System.Text;
using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Accounts;

public static partial class ProfileService
{
    /// <summary>Most pictures the cache keeps.</summary>
    public const int MaxCachedPictures = 150;

    /// <summary>Largest picture file read from the store: 15 MiB.</summary>
    public const long MaxPictureBytes = 15_728_640;

    /// <summary>Side of a profile picture in pixels.</summary>
    public const int PictureSide = 200;

    public const string FacebookPictureLog = "GetMyProfilePicture from Facebook callback..";
    public const string NoPictureReturnedLog = "no picture returned..";
    public const string UploadFailedLog = "Uploading the profile picture failed";
    public const string UploadedLog = "Profile picture uploaded";
    public const string DownloadUrlFailedLog = "Fetching the download URL failed";
    public const string DownloadUrlFetchedLog = "Download URL fetched";
    public const string SetPicUrlFailedLog = "Setting pic url in Database failed";
    public const string SetPicUrlLog = "Picture url successfully set in Players branch";
    public const string CacheHitLog = "Picture byte data available in cache. Reusing it.";
    public const string DownloadFailedLog = "Downloading the picture failed";
    public const string DownloadedLog = "Picture bytes downloaded";
    public const string CacheUpdatedLog = "Profile picture updated in cache.";
    public const string CacheEvictLog = "Removing random picture from cache";
    public const string CacheAddLog = "Simply add this picture to the cached";

    /// <summary>Picture bytes by download link, shared by every screen; at most <see cref="MaxCachedPictures"/> entries.</summary>
    public static readonly Dictionary<string, byte[]> profilePictureCache = new(StringComparer.Ordinal);

    /// <summary>The player's social-network picture, 200 × 200; nothing is called back on an error or an empty answer.</summary>
    public static void GetMyProfilePictureFromFacebook(Action<Image>? callback)
    {
        AccountPorts.RequireSocial().GraphGet(GetPictureQuery("me", PictureSide, PictureSide, null, false), result =>
        {
            Log.Info(FacebookPictureLog);
            if (!string.IsNullOrEmpty(result.Error))
            {
                Log.Error(result.Error);
                return;
            }
            if (result.Picture is not { Length: > 0 } bytes || ImageCodec.TryDecode(bytes) is not { } picture)
            {
                Log.Info(NoPictureReturnedLog);
                return;
            }
            callback?.Invoke(picture);
        });
    }

    /// <summary>The graph path of a social-network picture: "/{id}/picture", then "?g" and the given parameters.</summary>
    public static string GetPictureQuery(string facebookID, int? width, int? height, string? type, bool onlyURL)
    {
        var path = "/" + facebookID + "/picture";
        var parameters = new StringBuilder();
        if (width is { } w)
        {
            parameters.Append("&width=").Append(w.ToString(CultureInfo.InvariantCulture));
        }
        if (height is { } h)
        {
            parameters.Append("&height=").Append(h.ToString(CultureInfo.InvariantCulture));
        }
        if (type is not null)
        {
            parameters.Append("&type=").Append(type);
        }
        if (onlyURL)
        {
            parameters.Append("&redirect=false");
        }
        return parameters.Length > 0 ? path + "?g" + parameters : path;
    }

    /// <summary>The store path of the player's picture.</summary>
    public static string PicturePath() => "ProfilePictures/" + GameState.playerID + "/profile_" + GameState.nickname + ".png";

    /// <summary>Stores the PNG as the player's picture and calls back with its download link; <paramref name="errorCallback"/> hears of a failed upload or link.</summary>
    public static void UploadPicture(byte[] imageBytes, Action<string>? callback, Action<string>? errorCallback = null)
    {
        AccountPorts.RequireFiles().PutBytesAsync(PicturePath(), imageBytes)
            .OnEnd(new CompletionLog(UploadFailedLog, UploadedLog), errorCallback, () => GetDownloadURL(callback, errorCallback));
    }

    /// <summary>The download link of the player's stored picture.</summary>
    public static void GetDownloadURL(Action<string>? callback, Action<string>? errorCallback = null)
    {
        AccountPorts.RequireFiles().GetDownloadUrlAsync(PicturePath())
            .OnEnd(new CompletionLog(DownloadUrlFailedLog, DownloadUrlFetchedLog), errorCallback, link => callback?.Invoke(link));
    }

    /// <summary>Publishes the picture link in the player's public profile.</summary>
    public static void SetDownloadURL(string pic_url, Action? callback)
    {
        Database().GetReference(Players + "/" + GameState.playerID + "/" + PicUrlKey).SetValueAsync(pic_url)
            .OnEnd(new CompletionLog(SetPicUrlFailedLog, SetPicUrlLog), null, callback);
    }

    /// <summary>Picture bytes by link, from the cache when there (called back before returning) or else from the store.</summary>
    public static void DownloadPicture(string url, Action<byte[]>? callback) =>
        DownloadPictureForSeat(url, string.Empty, callback is null ? null : (_, bytes) => callback(bytes));

    /// <summary>Like <see cref="DownloadPicture"/>, handing the caller's seat id back with the bytes.</summary>
    public static void DownloadPictureForSeat(string url, string seat, Action<string, byte[]>? callback)
    {
        Log.Info(url);
        if (profilePictureCache.TryGetValue(url, out var cached))
        {
            Log.Info(CacheHitLog);
            callback?.Invoke(seat, cached);
            return;
        }
        AccountPorts.RequireFiles().GetBytesAsync(url, MaxPictureBytes).OnEnd(new CompletionLog(DownloadFailedLog, DownloadedLog), null, bytes =>
        {
            CacheProfilePicture(url, bytes);
            callback?.Invoke(seat, bytes);
        });
    }

    /// <summary>Keeps <paramref name="imageBytes"/> under <paramref name="url"/>; when full, a random entry makes room.</summary>
    public static void CacheProfilePicture(string url, byte[] imageBytes)
    {
        if (profilePictureCache.ContainsKey(url))
        {
            Log.Info(CacheUpdatedLog);
            profilePictureCache[url] = imageBytes;
            return;
        }
        if (profilePictureCache.Count >= MaxCachedPictures)
        {
            Log.Info(CacheEvictLog);
            var links = profilePictureCache.Keys.ToList();
            profilePictureCache.Remove(links[AccountPorts.PickIndex(links.Count)]);
        }
        else
        {
            Log.Info(CacheAddLog);
        }
        profilePictureCache[url] = imageBytes;
    }

    /// <summary>A 200 × 200 picture cut from the origin of <paramref name="image"/> (smaller images are padded transparent).</summary>
    public static Image SquareFromOrigin(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Width == PictureSide && image.Height == PictureSide)
        {
            return image;
        }
        var result = new Image(PictureSide, PictureSide);
        var w = Math.Min(PictureSide, image.Width);
        var h = Math.Min(PictureSide, image.Height);
        for (var y = 0; y < h; y++)
        {
            Array.Copy(image.Pixels, y * image.Width * 4, result.Pixels, y * PictureSide * 4, w * 4);
        }
        return result;
    }
}
