/*
 * Exercises the picture store against a real temporary directory that lives as long as one test
 * case, since xUnit builds a new instance per case and disposes it afterwards. Most tests follow
 * one path: put bytes at a path as some identity, ask for a link to that path, then read through
 * the link under a byte cap. Refusals surface as FileStoreException, whose Kind tells a bad path,
 * a missing right, an oversized upload and an unreadable picture apart. The identity passed in
 * matters, because users are held to rules for their own pictures that the server identity is not.
 */
using Vantelo.Testing.Backend;
using StbImageSharp;
using Vantelo.Backend.Files;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Files;

namespace Vantelo.Backend.Tests.Files;

public sealed class FileStoreTests : IDisposable
{
    private const string Uid = "u1";
    /// <summary>
    /// The middle segment has to equal Uid: a user may write only in the picture folder of that
    /// uid, so changing one constant alone turns the puts below into Unauthorized.
    /// </summary>
    private const string Picture = "ProfilePictures/u1/profile_vp123.png";
    private readonly string directory = Directory.CreateTempSubdirectory("vantelo-files-").FullName;
    private readonly FileStore store;
    private readonly TreeIdentity user = TreeIdentity.User(Uid);

    /// <summary>
    /// The store's root is a subfolder of the temporary directory, so a path that climbed one level
    /// out would land in a place the tests can inspect and Dispose still removes.
    /// </summary>
    public FileStoreTests()
    {
        store = new FileStore(Path.Combine(directory, FileStore.FolderName));
    }

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public async Task A_picture_put_at_its_path_reads_back_through_its_link_as_the_same_pixels()
    {
        var original = TestPictures.Png(20, 10);

        await store.PutAsync(user, Picture, original, Ct);
        var link = store.GetDownloadUrl(user, Picture);
        var bytes = await store.GetBytesAsync(link, FileStore.PictureReadCap, Ct);

        // Only the prefix is compared, because what follows "?v=" changes with the stored picture.
        Assert.StartsWith(FileStore.LinkScheme + Picture + "?v=", link, StringComparison.Ordinal);
        var before = ImageResult.FromMemory(original, ColorComponents.RedGreenBlueAlpha);
        var after = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((20, 10), (after.Width, after.Height));
        // Decoded pixels are compared instead of file bytes, as the store encodes pictures anew
        // and may produce a different file for the same image.
        Assert.Equal(before.Data, after.Data);
    }

    [Fact]
    public async Task Uploaded_pictures_lose_their_metadata_and_are_shrunk_to_bounded_dimensions()
    {
        await store.PutAsync(user, Picture, TestPictures.PngWithText("Comment", "gps 51.5 -0.12 secret"), Ct);
        var clean = await store.GetBytesAsync(store.GetDownloadUrl(user, Picture), FileStore.PictureReadCap, Ct);
        await store.PutAsync(user, Picture, TestPictures.Png(2048, 1000), Ct);
        var shrunk = ImageResult.FromMemory(
            await store.GetBytesAsync(store.GetDownloadUrl(user, Picture), FileStore.PictureReadCap, Ct), ColorComponents.RedGreenBlueAlpha);

        // Latin-1 maps each byte to one character, so a plain text search covers the whole binary
        // file. A PNG tEXt chunk holds its text uncompressed, so surviving metadata would be
        // found.
        var text = System.Text.Encoding.Latin1.GetString(clean);
        Assert.DoesNotContain("secret", text, StringComparison.Ordinal);
        Assert.DoesNotContain("tEXt", text, StringComparison.Ordinal);
        // Both sides shrink by the same factor: 2048 halves to 1024, so 1000 becomes 500 and the
        // proportions hold.
        Assert.Equal((1024, 500), (shrunk.Width, shrunk.Height));
    }

    [Fact]
    public async Task A_jpeg_upload_is_stored_as_a_png_of_the_same_size()
    {
        await store.PutAsync(user, Picture, TestPictures.Jpeg(30, 20), Ct);
        var stored = await store.GetBytesAsync(store.GetDownloadUrl(user, Picture), FileStore.PictureReadCap, Ct);

        // These are the first four bytes of the PNG signature, which shows the JPEG was converted
        // and not just stored under a .png name.
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], stored[..4]);
        var image = ImageResult.FromMemory(stored, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((30, 20), (image.Width, image.Height));
    }

    [Fact]
    public async Task A_replaced_picture_gets_a_new_link_and_old_links_read_the_current_bytes()
    {
        // The two uploads share size and path and differ only in their red value, so a changed
        // link must come from the changed content or the new upload.
        await store.PutAsync(user, Picture, TestPictures.Png(4, 4, red: 1), Ct);
        var first = store.GetDownloadUrl(user, Picture);
        await store.PutAsync(user, Picture, TestPictures.Png(4, 4, red: 2), Ct);
        var second = store.GetDownloadUrl(user, Picture);

        Assert.NotEqual(first, second);
        // The version in a link does not select older bytes: a client still holding the first link
        // gets the replacement, not an error.
        Assert.Equal(await store.GetBytesAsync(second, FileStore.PictureReadCap, Ct), await store.GetBytesAsync(first, FileStore.PictureReadCap, Ct));
    }

    /// <summary>
    /// The last row keeps 40 bytes: the 8-byte signature and the 25-byte header chunk are whole,
    /// and the cut falls in the next chunk, so the header reads well and decoding fails. The
    /// 100,000 by 100,000 claim is expected as NotAnImage, unlike the smaller oversized claims
    /// further down, which give TooLarge.
    /// </summary>
    public static TheoryData<byte[]> NotPictures => new()
    {
        System.Text.Encoding.UTF8.GetBytes("<html>not a picture</html>"),
        Array.Empty<byte>(),
        TestPictures.PngClaiming(100_000, 100_000),
        TestPictures.Png(8, 8)[..40],
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public async Task Bytes_that_are_not_a_sane_picture_are_refused_and_nothing_is_stored(byte[] bytes)
    {
        var error = await Assert.ThrowsAsync<FileStoreException>(() => store.PutAsync(user, Picture, bytes, Ct));

        Assert.Equal(FileStoreErrorKind.NotAnImage, error.Kind);
        // Asking for a link is the check that nothing was written, since it throws NotFound when
        // the path holds no file.
        Assert.Equal(FileStoreErrorKind.NotFound, Assert.Throws<FileStoreException>(() => store.GetDownloadUrl(user, Picture)).Kind);
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("ProfilePictures/u1/../../../outside.png")]
    [InlineData("/etc/passwd")]
    [InlineData("ProfilePictures//u1.png")]
    [InlineData("ProfilePictures\\u1\\p.png")]
    [InlineData("C:/Windows/p.png")]
    [InlineData("ProfilePictures/u1/.hidden.png")]
    [InlineData("ProfilePictures/u1/%2e%2e.png")]
    [InlineData("ProfilePictures/u1/p.png\0.txt")]
    [InlineData("")]
    public async Task Paths_that_could_leave_the_store_are_refused_everywhere(string path)
    {
        // The server identity, a valid picture and an unlimited read cap rule out the other
        // reasons for refusal, so InvalidPath can only come from the path check. Put, link and
        // read are tried separately because each takes a path from its caller.
        var put = await Assert.ThrowsAsync<FileStoreException>(() => store.PutAsync(TreeIdentity.Server, path, TestPictures.Png(2, 2), Ct));
        var link = Assert.Throws<FileStoreException>(() => store.GetDownloadUrl(TreeIdentity.Server, path));
        var read = await Assert.ThrowsAsync<FileStoreException>(() => store.GetBytesAsync(FileStore.LinkScheme + path, long.MaxValue, Ct));

        Assert.Equal(FileStoreErrorKind.InvalidPath, put.Kind);
        Assert.Equal(FileStoreErrorKind.InvalidPath, link.Kind);
        Assert.Equal(FileStoreErrorKind.InvalidPath, read.Kind);
        Assert.False(File.Exists(Path.Combine(directory, "outside.png")));
    }

    /// <summary>
    /// Each row breaks one part of the allowed shape: another user's folder, a different extension,
    /// an extra folder level, another top folder. The paths are well formed, hence Unauthorized and
    /// not InvalidPath.
    /// </summary>
    [Theory]
    [InlineData("ProfilePictures/u2/profile_x.png")]
    [InlineData("ProfilePictures/u1/notes.txt")]
    [InlineData("ProfilePictures/u1/sub/profile_x.png")]
    [InlineData("Other/u1/profile_x.png")]
    public async Task Users_write_only_their_own_pictures(string path)
    {
        var error = await Assert.ThrowsAsync<FileStoreException>(() => store.PutAsync(user, path, TestPictures.Png(2, 2), Ct));

        Assert.Equal(FileStoreErrorKind.Unauthorized, error.Kind);
    }

    [Fact]
    public async Task Reads_are_capped_and_nobody_signed_out_gets_links()
    {
        // The server may store bytes that are no picture outside the picture folder, and they come
        // back at their full length.
        await store.PutAsync(TreeIdentity.Server, "Assets/blob.bin", new byte[1000], Ct);
        var link = store.GetDownloadUrl(TreeIdentity.Server, "Assets/blob.bin");

        // The cap is inclusive: 1000 stored bytes are refused at 999 and returned at 1000.
        var capped = await Assert.ThrowsAsync<FileStoreException>(() => store.GetBytesAsync(link, 999, Ct));
        Assert.Equal(1000, (await store.GetBytesAsync(link, 1000, Ct)).Length);
        Assert.Equal(FileStoreErrorKind.TooLarge, capped.Kind);
        Assert.Equal(FileStoreErrorKind.Unauthorized, Assert.Throws<FileStoreException>(() => store.GetDownloadUrl(TreeIdentity.Anonymous, "Assets/blob.bin")).Kind);
        Assert.Equal(FileStoreErrorKind.InvalidLink, (await Assert.ThrowsAsync<FileStoreException>(() => store.GetBytesAsync("https://elsewhere/x", 10, Ct))).Kind);
    }

    [Fact]
    public async Task Uploads_over_fifteen_mebibytes_are_refused_before_decoding()
    {
        // An array of zeros is no picture either, so getting TooLarge instead of NotAnImage proves
        // that the length is checked before the content.
        var error = await Assert.ThrowsAsync<FileStoreException>(() => store.PutAsync(user, Picture, new byte[PictureSanitizer.MaxInputBytes + 1], Ct));

        Assert.Equal(FileStoreErrorKind.TooLarge, error.Kind);
    }

    /// <summary>
    /// The product of the sides counts, not either side alone: 4097 x 4096 is 16,781,312 pixels and
    /// 8000 x 2200 is 17,600,000, both above 4096 x 4096 = 16,777,216.
    /// </summary>
    [Theory]
    [InlineData(8192, 8192)]
    [InlineData(4097, 4096)]
    [InlineData(8000, 2200)]
    public async Task A_picture_that_claims_more_pixels_than_the_decode_limit_is_refused_from_its_header(int width, int height)
    {
        var error = await Assert.ThrowsAsync<FileStoreException>(() => store.PutAsync(user, Picture, TestPictures.PngClaiming(width, height), Ct));

        Assert.Equal(FileStoreErrorKind.TooLarge, error.Kind);
        Assert.Equal(FileStoreMessages.TooManyPixels, error.Message);
        // At four bytes per RGBA pixel, 64 MiB allows at most 16,777,216 pixels, so raising the
        // limit past that fails here.
        Assert.True(PictureSanitizer.MaxDecodedPixels * 4 <= 64L * 1024 * 1024, "a decode stays well below 256 MiB");
    }

    [Fact]
    public async Task Decodes_beyond_the_free_slots_are_refused_as_busy_and_a_slot_is_given_back_after_each_decode()
    {
        // With a single slot, one that is not given back blocks the very next decode, which makes
        // a leak visible at once.
        var slots = new DecodeSlots(1, TimeSpan.Zero);
        var bounded = new FileStore(Path.Combine(directory, "bounded"), new PictureSanitizer(slots: slots));

        await bounded.PutAsync(user, Picture, TestPictures.Png(8, 8), Ct);
        await Assert.ThrowsAsync<FileStoreException>(() => bounded.PutAsync(user, Picture, TestPictures.Png(8, 8)[..40], Ct));
        // One decode succeeded and one failed on truncated data before this, so a count of 1 shows
        // that the failing path returns its slot too.
        Assert.Equal(1, slots.Free);
        // Holds the only slot for the length of the block; disposing it is what lets the put after
        // the block succeed.
        using (slots.Enter())
        {
            var busy = await Assert.ThrowsAsync<FileStoreException>(() => bounded.PutAsync(user, Picture, TestPictures.Png(6, 6), Ct));
            Assert.Equal(FileStoreErrorKind.Busy, busy.Kind);
        }
        await bounded.PutAsync(user, Picture, TestPictures.Png(6, 6), Ct);
        Assert.Equal(6, ImageResult.FromMemory(await bounded.GetBytesAsync(bounded.GetDownloadUrl(user, Picture), 1_000_000, Ct)).Width);
    }
}
