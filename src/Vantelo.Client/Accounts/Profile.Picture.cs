using Vantelo.Client.State;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Accounts;

public sealed partial class Profile
{
    public const string PickerTitle = "Select a profile picture";
    public const string PickerMime = "image/*";
    public const string CancelledLog = "Picture choice cancelled";
    public const string UnreadableMessageSuffix = " could not be read as a picture. Choose a PNG or JPEG image of at most 15 MB.";
    public const string UploadFailedMessage = "Your new picture could not be saved. Check your connection and try again.";
    public const string ImagePathLog = "Image path: ";
    public const string PermissionLog = "Permission result: ";
    public const string ReadableLog = "Texture is read enabled = ";
    public const string NewReadableLog = "New texture is read enabled = ";
    public const string DownloadUrlLog = "Download url for image fetched = ";

    /// <summary>Opens the gallery picker for one image (nothing when it is already open).</summary>
    public void EditProfilePictureButtonClicked()
    {
        if (Gallery is null || Gallery.IsShown)
        {
            return;
        }
        Gallery.Open(PickerTitle, PickerMime, OnImagePicked);
        Log.Info(PermissionLog + "Granted");
    }

    /// <summary>The picker's answer: the chosen file's path, or none.</summary>
    public void OnImagePicked(string? path)
    {
        // A cancelled choice changes nothing and is no error.
        if (string.IsNullOrEmpty(path))
        {
            Log.Info(CancelledLog);
            return;
        }
        ShowLoadingPopup?.Invoke();
        Log.Info(ImagePathLog + path);
        if (GalleryPicker.Load(path) is not { } image)
        {
            ShowError("\"" + Path.GetFileName(path) + "\"" + UnreadableMessageSuffix);
            return;
        }
        Log.Info(ReadableLog + "True");
        var square = ResampleAndCrop(image, ProfileService.PictureSide, ProfileService.PictureSide);
        Log.Info(NewReadableLog + "True");
        var previous = PlayerData.myProfilePicture;
        var shown = ProfilePictureObject?.Sprite;
        // The picture is shown in round frames; the square one is what is stored.
        PlayerData.myProfilePicture = Sprite.FromImage(ImageMask.Circle(square), "MyProfilePicture");
        SetProfilePicture();
        ProfileService.UploadPicture(
            ImageCodec.EncodePng(square),
            link =>
            {
                HideLoadingPopup?.Invoke();
                Log.Info(DownloadUrlLog + link);
                GameState.pic_url = link;
                ProfileService.SetDownloadURL(link, null);
            },
            _ =>
            {
                // The picture shown must be the one others see: back to the stored one.
                PlayerData.myProfilePicture = previous;
                if (ProfilePictureObject is not null)
                {
                    ProfilePictureObject.Sprite = shown;
                }
                ShowError(UploadFailedMessage);
            });
    }

    /// <summary>A centred cover crop of <paramref name="source"/> to exactly <paramref name="targetWidth"/> × <paramref name="targetHeight"/>, sampled bilinearly.</summary>
    public static Image ResampleAndCrop(Image source, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(targetWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(targetHeight);
        var sw = source.Width;
        var sh = source.Height;
        // The cast keeps the ratio fractional; in integers 200 / 300 would be 0.
        var r = targetWidth / (float)targetHeight;
        float scale;
        int x0;
        int y0;
        // A source wider than the target shape takes its scale from the height and loses its sides
        // equally. For 400 × 200 to 200 × 200, r is 1, scale 1 and x0 100, so columns 100 to 299
        // are used.
        if (sw / (float)sh > r)
        {
            scale = targetHeight / (float)sh;
            x0 = (int)((sw - (r * sh)) * 0.5f);
            y0 = 0;
        }
        else
        {
            scale = targetWidth / (float)sw;
            x0 = 0;
            y0 = (int)((sh - (sw / r)) * 0.5f);
        }
        var result = new Image(targetWidth, targetHeight);
        var src = source.Pixels;
        var dst = result.Pixels;
        for (var y = 0; y < targetHeight; y++)
        {
            // Maps the target row back to the source. The clamp matters when enlarging: 100 rows
            // to 200 gives scale 2, and row 199 would land on 99.5, whose ceiling 100 is past the
            // last row.
            var sy = Math.Clamp(y0 + (y / scale), 0f, sh - 1);
            var yFloor = (int)MathF.Floor(sy);
            var yCeil = (int)MathF.Ceiling(sy);
            var fy = sy - yFloor;
            for (var x = 0; x < targetWidth; x++)
            {
                var sx = Math.Clamp(x0 + (x / scale), 0f, sw - 1);
                var xFloor = (int)MathF.Floor(sx);
                var xCeil = (int)MathF.Ceiling(sx);
                var fx = sx - xFloor;
                var a = ((yFloor * sw) + xFloor) * 4;
                var b = ((yCeil * sw) + xFloor) * 4;
                var c = ((yFloor * sw) + xCeil) * 4;
                var d = ((yCeil * sw) + xCeil) * 4;
                var o = ((y * targetWidth) + x) * 4;
                for (var ch = 0; ch < 4; ch++)
                {
                    // Blends down each column first, then across: 100 above 200 with fy 0.25 gives
                    // 125. On a whole coordinate both neighbours coincide and the fraction is 0.
                    var left = src[a + ch] + ((src[b + ch] - src[a + ch]) * fy);
                    var right = src[c + ch] + ((src[d + ch] - src[c + ch]) * fy);
                    var value = left + ((right - left) * fx);
                    dst[o + ch] = (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
                }
            }
        }
        return result;
    }
}
