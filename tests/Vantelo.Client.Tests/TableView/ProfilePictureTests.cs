/*
 * Checks which picture a seat shows: the user's own, a numbered placeholder or one fetched from a
 * URL. FakePictures takes the place of the picture source and keeps each callback, so a test can
 * look at the table before and after the bytes arrive. Png makes valid input for that callback,
 * and other tests call OnProfilePictureFetched directly. Replaced textures must be disposed, and
 * bytes that don't decode must change nothing but the log.
 */
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Logging;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class ProfilePictureTests
{
    /// <summary>Answers each request with prepared bytes, later, the way the picture cache calls back.</summary>
    private sealed class FakePictures : IPictureSource
    {
        public List<(string Url, string Seat, Action<string, byte[]> Done)> Requests { get; } = [];

        public void DownloadPictureForSeat(string url, string seat, Action<string, byte[]> onFetched) => Requests.Add((url, seat, onFetched));
    }

    /// <summary>
    /// A picture of a single colour, so any pixel away from the edges still has that colour after
    /// scaling.
    /// </summary>
    private static byte[] Png(int size, Color color)
    {
        var image = new Image(size, size);
        image.Fill(color);
        return ImageCodec.EncodePng(image);
    }

    [Fact]
    public void The_users_own_picture_wins_over_the_placeholder_on_the_users_seat_only()
    {
        using var rig = new TableViewRig(6, "s2");
        var mine = Sprite.FromImage(new Image(4, 4), "mine");
        PlayerData.myProfilePicture = mine;

        rig.Display.SetProfilePicture("s2", 4);
        rig.Display.SetProfilePicture("s3", 5);
        // 13 is the highest valid index, as there are 14 placeholders counted from 0.
        rig.Display.SetProfilePicture("s4", 13);

        // The index 4 passed for s2 is overruled because s2 is the user's seat. The other seats
        // use their index although the user has a picture.
        Assert.Same(mine, rig.Seat("s2").ProfilePicture.Sprite);
        Assert.Same(rig.Display.DummyProfilePictures[5], rig.Seat("s3").ProfilePicture.Sprite);
        Assert.Same(rig.Display.DummyProfilePictures[13], rig.Seat("s4").ProfilePicture.Sprite);
        Assert.True(rig.Seat("s3").Element.Active);
        Assert.Equal(14, rig.Display.DummyProfilePictures.Count);
    }

    [Fact]
    public void A_fetched_picture_is_shown_at_200_by_200_and_logged()
    {
        using var rig = new TableViewRig(6, "s1");
        var pictures = new FakePictures();
        // Has to follow the creation of the rig, whose constructor resets the ports and would drop
        // the fake.
        TableViewPorts.Pictures = pictures;

        rig.Display.SetProfilePictureFromURL("s3", "https://pictures.example/p.png");
        // The seat appears with the request and doesn't wait for the download.
        Assert.True(rig.Seat("s3").Element.Active);
        var (url, seat, done) = Assert.Single(pictures.Requests);
        Assert.Equal(("https://pictures.example/p.png", "s3"), (url, seat));

        done(seat, Png(64, new Color(1, 0, 0)));

        var sprite = rig.Seat("s3").ProfilePicture.Sprite!;
        // The source is 64 by 64, so this size can come only from scaling. The centre pixel below
        // shows that the content was carried over too.
        Assert.Equal((200, 200), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Color(1, 0, 0), sprite.Texture.Image.GetPixel(100, 100));
        Assert.Contains(DisplayManager.PictureSetLogPrefix + "s3", rig.Host.Logs.Infos);
    }

    [Fact]
    public void Bytes_that_are_no_picture_leave_the_old_picture_and_log_an_error()
    {
        using var rig = new TableViewRig(6, "s1");
        rig.Display.SetProfilePicture("s3", 7);
        var before = rig.Seat("s3").ProfilePicture.Sprite;

        rig.Display.OnProfilePictureFetched("s3", [1, 2, 3, 4]);

        // Same instance as before: the bytes have to be decoded before the seat's sprite is
        // touched.
        Assert.Same(before, rig.Seat("s3").ProfilePicture.Sprite);
        Assert.True(rig.Host.Logs.Contains(LogLevel.Error, DisplayManager.PictureUndecodableLogPrefix + "s3"));
    }

    [Fact]
    public void A_second_picture_for_a_seat_frees_the_first()
    {
        using var rig = new TableViewRig(2, "s1");
        rig.Display.OnProfilePictureFetched("s2", Png(200, Color.White));
        // Must be kept now, since after the second call the seat no longer leads to this texture.
        var first = rig.Seat("s2").ProfilePicture.Sprite!.Texture;

        rig.Display.OnProfilePictureFetched("s2", Png(200, Color.Black));

        Assert.True(first.IsDisposed);
        // Guards against disposing too much: the texture now on show must outlive the one it
        // replaced.
        Assert.False(rig.Seat("s2").ProfilePicture.Sprite!.Texture.IsDisposed);
    }
}
