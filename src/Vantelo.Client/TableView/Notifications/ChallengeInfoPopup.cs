using System.Globalization;
using Vantelo.Engine.Elements;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Screens;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.TableView.Notifications;

/// <summary>The challenge information at the table: the challenge's name, the opponent with his picture, the hands played so far and the prize.</summary>
public sealed class ChallengeInfoPopup : Component
{
    /// <summary>The longest opponent name shown.</summary>
    public const int MaxNameLength = 20;

    /// <summary>The side of the square the opponent's picture is decoded into.</summary>
    public const int PictureSize = 200;

    public required Popup Panel { get; init; }

    public required Text ChallengeName { get; init; }

    public required Picture OpponentProfileImage { get; init; }

    public required Text OpponentDisplayName { get; init; }

    public required Text HandText { get; init; }

    public required Text PrizeAmount { get; init; }

    public required Element DummyProfilePicture { get; init; }

    public Button? GoBackButton { get; init; }

    private string? pictureUrl;
    private Texture? picture;

    protected override void OnOpen()
    {
        if (GoBackButton is { } back)
        {
            back.Clicked += GoBackButtonClicked;
        }
    }

    protected override void OnClose()
    {
        picture?.Dispose();
        picture = null;
    }

    /// <summary>Fills the popup; the picture is fetched (from the shared cache when it is there) and shown when it arrives.</summary>
    public void Init(string challengeName, string displayName, string? pic_url, string handText, long prizeAmount)
    {
        ChallengeName.Content = challengeName;
        OpponentDisplayName.Content = displayName.Length > MaxNameLength ? displayName[..MaxNameLength] : displayName;
        HandText.Content = handText;
        PrizeAmount.Content = prizeAmount.ToString(CultureInfo.InvariantCulture);
        pictureUrl = pic_url;
        DummyProfilePicture.Active = true;
        OpponentProfileImage.Active = false;
        if (string.IsNullOrEmpty(pic_url))
        {
            return;
        }
        TableViewPorts.Pictures.DownloadPictureForSeat(pic_url, string.Empty, (_, bytes) => ShowPicture(pic_url, bytes));
    }

    public void GoBackButtonClicked() => Panel.Hide();

    /// <summary>Shows the fetched picture as a 200 × 200 square, if it is still the one asked for.</summary>
    private void ShowPicture(string url, byte[] bytes)
    {
        if (!IsOpen || pictureUrl != url || ImageCodec.TryDecode(bytes) is not { } image)
        {
            return;
        }
        if (image.Width != PictureSize || image.Height != PictureSize)
        {
            image = ImageResampler.Resize(image, PictureSize, PictureSize);
        }
        picture?.Dispose();
        picture = new Texture("challenge opponent", image);
        OpponentProfileImage.Sprite = new Sprite(picture);
        OpponentProfileImage.Active = true;
        DummyProfilePicture.Active = false;
    }
}
