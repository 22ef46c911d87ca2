using Vantelo.Client.Accounts;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>A profile picture shown on a challenge screen: fetched through the shared picture cache, decoded into 200 × 200, its texture freed when replaced.</summary>
public sealed class PlayerPicture : IDisposable
{
    public const int Side = 200;
    public const string UndecodableLog = "Profile picture could not be decoded: ";

    private readonly Picture target;
    private readonly Sprite? fallback;
    private Texture? texture;
    private string? wanted;

    public PlayerPicture(Picture target, Sprite? fallback)
    {
        this.target = target;
        this.fallback = fallback;
    }

    /// <summary>Shows the picture at <paramref name="url"/>; none or empty shows the fallback.</summary>
    /// <remarks>An answer for a link asked earlier is dropped, so a slow download never replaces a newer choice.</remarks>
    public void Show(string? url)
    {
        wanted = string.IsNullOrEmpty(url) ? null : url;
        target.Sprite = fallback;
        if (wanted is null)
        {
            return;
        }
        var asked = wanted;
        ProfileService.DownloadPicture(asked, bytes => OnFetched(asked, bytes));
    }

    private void OnFetched(string url, byte[] bytes)
    {
        if (url != wanted || target.IsDestroyed)
        {
            return;
        }
        if (ImageCodec.TryDecode(bytes) is not { } image)
        {
            Log.Error(UndecodableLog + url);
            return;
        }
        if (image.Width != Side || image.Height != Side)
        {
            image = ImageResampler.Resize(image, Side, Side);
        }
        Dispose();
        texture = new Texture("challenge picture", image);
        target.Sprite = new Sprite(texture);
    }

    public void Dispose()
    {
        texture?.Dispose();
        texture = null;
    }
}
