/*
 * Checks that the embedded pictures exist, decode and have the expected sizes, and that the
 * gallery screen can play through on a headless host. The picture names are gathered by reflection
 * from the constants of TableAssets, so a new ".png" constant is tested without a change here. The
 * gallery test runs real scenes and therefore clears the static game and player state afterwards.
 */
using System.Reflection;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.TableView;

[Collection(TableViewCollection.Name)]
public sealed class GalleryAndAssetTests
{
    public static TheoryData<string> NamedAssets()
    {
        var data = new TheoryData<string>();
        foreach (var field in typeof(TableAssets).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // The order of the conditions matters: GetRawConstantValue throws for a field that
            // isn't a constant, so IsLiteral has to be tested first.
            if (field.IsLiteral && field.FieldType == typeof(string) && field.GetRawConstantValue() is string value && value.EndsWith(".png", StringComparison.Ordinal))
            {
                data.Add(value);
            }
        }
        // Avatar names are made from an index and are no constants, so reflection can't find them.
        for (var i = 0; i < TableAssets.AvatarCount; i++)
        {
            data.Add(TableAssets.Avatar(i));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedAssets))]
    public void Every_named_picture_is_embedded_and_decodes(string name)
    {
        var image = TableAssets.Decoded(name);

        Assert.InRange(image.Width, 12, 1100);
        Assert.InRange(image.Height, 32, 1300);
        // Registered before it is decoded, the sprite has the size its header gives: the one the pixels have.
        var sprite = TableAssets.Sprite(new Vantelo.Engine.Graphics.TextureRegistry(), name);
        // The registry is new, so the decoding above can't have filled this texture; its size has
        // to be right while it still has no pixels.
        Assert.False(sprite.Texture.HasPixels);
        Assert.Equal((image.Width, image.Height), (sprite.Texture.Width, sprite.Texture.Height));
    }

    [Fact]
    public void Cards_and_overlays_share_one_size_and_placeholders_are_200_square()
    {
        // The card back sets the size for everything under "Cards/". An overlay of another size
        // would not cover its card exactly.
        var back = TableAssets.Decoded(TableAssets.CardBack);
        foreach (var name in TableAssets.Names().Where(n => n.StartsWith("Cards/", StringComparison.Ordinal)))
        {
            var image = TableAssets.Decoded(name);
            Assert.Equal((back.Width, back.Height), (image.Width, image.Height));
        }
        // Pins the number of card pictures at 81, so adding or dropping one has to be matched
        // here.
        Assert.Equal(55 + 26, TableAssets.Names().Count(n => n.StartsWith("Cards/", StringComparison.Ordinal)));
        for (var i = 0; i < TableAssets.AvatarCount; i++)
        {
            var avatar = TableAssets.Decoded(TableAssets.Avatar(i));
            Assert.Equal((200, 200), (avatar.Width, avatar.Height));
        }
    }

    [Fact]
    public void The_gallery_plays_its_scenes_one_after_another_without_failing()
    {
        using var host = new HeadlessHost();
        try
        {
            host.OpenScreen(TableGallery.ScreenName, () => TableGallery.CreateScreen(host.Loop.Textures));
            var gallery = host.CurrentScreen!.FindComponent<TableGallery>()!;

            // Waits for the count of finished scenes, since the log line and sounds checked below
            // come from scenes along the way.
            host.RunUntil(() => gallery.ScenesPlayed >= 5, TimeSpan.FromMinutes(3), "the gallery to play all five scenes");

            Assert.Contains(Vantelo.Client.TableView.DisplayManager.FlopLog, host.Logs.Infos);
            Assert.Contains("Winning", host.Audio.Heard);
            Assert.Contains("ExtraTime", host.Audio.Heard);
        }
        finally
        {
            // Done in a finally block so that a failed scene doesn't leave its static state to the
            // next test.
            GameState.Reset();
            PlayerData.Reset();
        }
    }
}
