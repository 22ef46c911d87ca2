/*
 * Fills one leaderboard row from a board entry and later swaps in the player's picture. Init sets
 * the texts, colours and backgrounds at once, shows the placeholder and starts a download if there
 * is an address. The bytes come back in OnProfilePictureFetched, which turns them into a round
 * picture. The row owns the texture made there and releases it when another replaces it or the row
 * closes.
 */
using Vantelo.Client.Accounts;
using Vantelo.Client.State;
using Vantelo.Protocol.Table;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Rewards;

/// <summary>One row of a board: star and rank, picture, pro badge, name (or "You") and score.</summary>
public sealed class LeaderboardRowHandler : Component
{
    public const string YouText = "You";
    /// <summary>
    /// Counted in UTF-16 units and cut without an ellipsis: "NorthernLights" becomes
    /// "NorthernLigh".
    /// </summary>
    public const int MaxNameLength = 12;
    public const int PictureSize = 200;
    public const string PictureUndecodableLog = "Leaderboard picture could not be decoded";

    public Element? StarImage;
    public Text? Rank;
    public Picture? ProfilePicture;
    public Element? ProBadge;
    public Text? DisplayName;
    public Text? Score;
    public Element? OtherPlayerHolderImage;
    public Element? YouHolderImage;
    public Sprite? DummyProfilePicture;

    /// <summary>
    /// The downloaded picture's texture, owned by this row; the placeholder sprite is shared with
    /// other rows and is not disposed here.
    /// </summary>
    private Texture? picture;

    /// <summary>Whether the row is the user's own.</summary>
    public bool IsYou { get; private set; }

    public void Init(int rank, string fuid, string displayName, double score, bool isPro, string? pic_url)
    {
        ArgumentNullException.ThrowIfNull(fuid);
        // The first three ranks get the star and a black number that stands out on it; the others
        // get a white number on the plain row.
        var top = rank <= 3;
        SetActive(StarImage, top);
        // An entry without a stored id arrives here with its key as fuid, so the user's own row
        // can still be recognised.
        IsYou = fuid == GameState.playerID;
        if (Rank is not null)
        {
            Rank.Content = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Rank.Tint = top ? Color.Black : Color.White;
            Rank.Style = IsYou ? FontStyle.Bold : FontStyle.Regular;
        }
        if (DisplayName is not null)
        {
            DisplayName.Content = IsYou ? YouText : displayName.Length > MaxNameLength ? displayName[..MaxNameLength] : displayName;
            DisplayName.Style = IsYou ? FontStyle.Bold : FontStyle.Regular;
        }
        SetActive(YouHolderImage, IsYou);
        SetActive(OtherPlayerHolderImage, !IsYou);
        if (Score is not null)
        {
            Score.Content = ScoreText.Of(score);
        }
        SetActive(ProBadge, isPro);
        if (ProfilePicture is not null)
        {
            // Set before the download, so the placeholder stays if there is no address or no
            // usable picture comes back.
            ProfilePicture.Sprite = DummyProfilePicture;
        }
        if (!string.IsNullOrEmpty(pic_url))
        {
            ProfileService.DownloadPicture(pic_url, OnProfilePictureFetched);
        }
    }

    /// <summary>Shows the bytes as a 200 × 200 picture; bytes that are no picture leave the placeholder.</summary>
    public void OnProfilePictureFetched(byte[] imageBytes)
    {
        // The download can end after the row was closed; a texture made then would miss the
        // release in OnClose.
        if (!IsOpen || ProfilePicture is null)
        {
            return;
        }
        var image = ImageCodec.TryDecode(imageBytes);
        if (image is null)
        {
            Log.Error(PictureUndecodableLog);
            return;
        }
        if (image.Width != PictureSize || image.Height != PictureSize)
        {
            image = ImageResampler.Resize(image, PictureSize, PictureSize);
        }
        picture?.Dispose();
        // The mask is applied after resizing, so the circle is cut at the final size.
        picture = new Texture("leaderboard " + Element.Name, ImageMask.Circle(image));
        ProfilePicture.Sprite = new Sprite(picture);
    }

    protected override void OnClose()
    {
        picture?.Dispose();
        // Cleared so that a second close does not dispose the same texture again.
        picture = null;
    }

    private static void SetActive(Element? element, bool active)
    {
        if (element is not null)
        {
            element.Active = active;
        }
    }
}
