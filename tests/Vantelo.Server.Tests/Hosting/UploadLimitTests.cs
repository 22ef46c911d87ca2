/*
 * Uploads pictures over HTTP to check two guards on decoding: one on the size a picture claims,
 * one on how many are decoded at once. The first test sends a small file with huge claimed
 * dimensions; the second takes the decode turns itself, so that uploads find none free. PutAsync
 * sends the uploads of the second test, and its caller disposes the responses.
 */
using Vantelo.Testing.Backend;
using System.Net;
using System.Net.Http.Headers;
using Vantelo.Backend.Files;
using Vantelo.Protocol.Files;

namespace Vantelo.Server.Tests.Hosting;

public sealed class UploadLimitTests
{
    [Fact]
    public async Task A_small_upload_that_would_decode_to_hundreds_of_mebibytes_is_refused_with_a_clear_error()
    {
        await using var rig = await ServerRig.StartAsync();
        using var http = new HttpClient();
        // The claimed 8192 by 8192 pixels would take 256 MiB at 4 bytes each, however few bytes
        // are sent.
        using var request = new HttpRequestMessage(HttpMethod.Put, new Uri(rig.Server.HttpAddress, "files/ProfilePictures/u1/profile_big.png"))
        {
            Content = new ByteArrayContent(TestPictures.PngClaiming(8192, 8192)),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", rig.Server.Backend.Tokens.Issue("u1"));

        using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // An error body is the number of the error kind, a space and the message.
        Assert.Equal(
            (int)FileStoreErrorKind.TooLarge + " " + FileStoreMessages.TooManyPixels,
            await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        // A refused picture must leave no file behind.
        Assert.False(File.Exists(Path.Combine(rig.DataDirectory, FileStore.FolderName, "ProfilePictures", "u1", "profile_big.png")));
    }

    [Fact]
    public async Task Parallel_uploads_beyond_the_decodes_at_once_are_refused_as_busy_and_go_through_once_a_turn_is_free()
    {
        // Allows two decodes at a time, as many as the test occupies below.
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { PictureDecodes = (2, TimeSpan.Zero) });
        using var http = new HttpClient();
        var token = rig.Server.Backend.Tokens.Issue("u1");
        var decodes = rig.Server.Backend.PictureDecodes;

        HttpResponseMessage[] refused;
        // Two decodes under way: six more uploads at once must not each decode beside them.
        using (decodes.Enter())
        using (decodes.Enter())
        {
            // Awaited inside the block, so both turns stay taken until all six uploads are
            // answered. Leaving the block gives them back, and the next upload can pass.
            refused = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => PutAsync(http, rig, token, TestPictures.Png(8, 8))));
        }
        using var after = await PutAsync(http, rig, token, TestPictures.Png(8, 8));

        foreach (var response in refused)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal((int)FileStoreErrorKind.Busy + " " + FileStoreMessages.Busy, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
            response.Dispose();
        }
        Assert.Equal(HttpStatusCode.NoContent, after.StatusCode);
        // Both turns are free again, so neither the refused uploads nor the accepted one kept any.
        Assert.Equal(2, decodes.Free);
    }

    private static async Task<HttpResponseMessage> PutAsync(HttpClient http, ServerRig rig, string token, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, new Uri(rig.Server.HttpAddress, "files/ProfilePictures/u1/profile_vp1.png"))
        {
            Content = new ByteArrayContent(body),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await http.SendAsync(request, TestContext.Current.CancellationToken);
    }
}
