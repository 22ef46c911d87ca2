using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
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
        using var request = new HttpRequestMessage(HttpMethod.Put, new Uri(rig.Server.HttpAddress, "files/ProfilePictures/u1/profile_big.png"))
        {
            Content = new ByteArrayContent(PngClaiming(8192, 8192)),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", rig.Server.Backend.Tokens.Issue("u1"));

        using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(
            (int)FileStoreErrorKind.TooLarge + " " + FileStoreMessages.TooManyPixels,
            await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
        Assert.False(File.Exists(Path.Combine(rig.DataDirectory, FileStore.FolderName, "ProfilePictures", "u1", "profile_big.png")));
    }

    [Fact]
    public async Task Parallel_uploads_beyond_the_decodes_at_once_are_refused_as_busy_and_go_through_once_a_turn_is_free()
    {
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { PictureDecodes = (2, TimeSpan.Zero) });
        using var http = new HttpClient();
        var token = rig.Server.Backend.Tokens.Issue("u1");
        var decodes = rig.Server.Backend.PictureDecodes;

        HttpResponseMessage[] refused;
        // Two decodes under way: six more uploads at once must not each decode beside them.
        using (decodes.Enter())
        using (decodes.Enter())
        {
            refused = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => PutAsync(http, rig, token, SmallPng())));
        }
        using var after = await PutAsync(http, rig, token, SmallPng());

        foreach (var response in refused)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal((int)FileStoreErrorKind.Busy + " " + FileStoreMessages.Busy, await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
            response.Dispose();
        }
        Assert.Equal(HttpStatusCode.NoContent, after.StatusCode);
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

    private static byte[] SmallPng()
    {
        var pixels = new byte[8 * 8 * 4];
        Array.Fill(pixels, (byte)120);
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, 8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> × <paramref name="height"/> RGBA pixels, with no pixel data.</summary>
    private static byte[] PngClaiming(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(body);
        var crc = 0xFFFFFFFFu;
        foreach (var b in body)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        var sum = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, ~crc);
        output.Write(sum);
    }
}
