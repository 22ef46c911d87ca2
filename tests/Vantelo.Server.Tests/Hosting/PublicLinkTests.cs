/*
 * Checks the addresses the server puts into download links and mails. The download test sends a
 * forged Host header, once with a public address configured and once without. The mail test
 * creates an account over the socket, asks for a reset and a verification mail, reads both from
 * the outbox folder, and opens the verification link against the server's real address. Mails and
 * LinkIn do the reading, and they work only after the server has answered the requests that write
 * the mails.
 */
using System.Net;
using System.Net.Http.Headers;
using MimeKit;
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;

namespace Vantelo.Server.Tests.Hosting;

/// <summary>Download links and mail links point where the operator says, whatever host a request claims.</summary>
public sealed class PublicLinkTests
{
    /// <summary>
    /// The trailing slash matters: expected links are built by plain concatenation, and cutting
    /// this prefix off a link must leave a relative path such as "auth/action?mode=...".
    /// </summary>
    private const string Public = "https://poker.example.test/";
    private const string ForgedHost = "attacker.example";

    [Theory]
    [InlineData(Public)]
    [InlineData(null)]
    public async Task A_download_link_names_the_public_address_not_the_host_the_request_claims(string? configured)
    {
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { PublicAddress = configured is null ? null : new Uri(configured) });
        var path = "ProfilePictures/u1/profile_a.png";
        rig.Server.Backend.Files.Put(TreeIdentity.Server, path, TestPng());

        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(rig.Server.HttpAddress, "links/" + path));
        // The request still travels to the server's real address; only the header names another
        // host.
        request.Headers.Host = ForgedHost;
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", rig.Server.Backend.Tokens.Issue("u1"));
        using var response = await http.SendAsync(request, TestContext.Current.CancellationToken);
        var link = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var expected = configured ?? rig.Server.HttpAddress.ToString();
        // The value after "?v=" is left open, so the check stops at the prefix.
        Assert.StartsWith(expected + "files/" + path + "?v=", link, StringComparison.Ordinal);
        Assert.DoesNotContain(ForgedHost, link, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_reset_mail_links_to_the_public_page_and_a_verification_link_opened_there_verifies()
    {
        await using var rig = await ServerRig.StartAsync(adjust: o => o with { PublicAddress = new Uri(Public) });
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await client.HelloAsync(null);
        var credentials = TreeValue.Map((WireAuth.Email, TreeValue.Of("ann@example.test")), (WireAuth.Password, TreeValue.Of("secret12")));
        await client.SendAsync(new WireMessage { Type = WireProtocol.Auth, Id = 2, Path = WireAuth.Create, Value = credentials });
        var created = await client.ReplyAsync(2);
        // The session text authorises the verification request and later finds the user in the
        // backend.
        var session = created.Value!.Child(WireAuth.Session)!.Text;
        await client.SendAsync(new WireMessage { Type = WireProtocol.Auth, Id = 3, Path = WireAuth.SendReset, Value = TreeValue.Map((WireAuth.Email, TreeValue.Of("ann@example.test"))) });
        Assert.Equal(WireProtocol.Ok, (await client.ReplyAsync(3)).Type);
        await client.SendAsync(new WireMessage { Type = WireProtocol.Auth, Id = 4, Path = WireAuth.SendVerification, Value = TreeValue.Map((WireAuth.Session, TreeValue.Of(session))) });
        Assert.Equal(WireProtocol.Ok, (await client.ReplyAsync(4)).Type);

        var mails = Mails(rig);
        // Picking by subject keeps the test independent of the order in which the folder lists its
        // files, and Single also fails if a mail was written twice.
        var reset = Assert.Single(mails, m => m.Subject == AuthMailComposer.ResetSubject);
        var verify = Assert.Single(mails, m => m.Subject == AuthMailComposer.VerifySubject);
        Assert.Contains(Public + "auth/action?mode=reset-password&code=", reset.TextBody, StringComparison.Ordinal);
        Assert.DoesNotContain("127.0.0.1", reset.TextBody, StringComparison.Ordinal);

        // The public address is the operator's front; the test opens the same page on the server behind it.
        var link = LinkIn(verify.TextBody!);
        Assert.StartsWith(Public + "auth/action?mode=verify-email&code=", link, StringComparison.Ordinal);
        using var http = new HttpClient();
        // Swaps the public prefix for the server's address and keeps path and code. GetStringAsync
        // throws on an error status, so reaching the next line already means success.
        var page = await http.GetStringAsync(new Uri(rig.Server.HttpAddress, link[Public.Length..]), TestContext.Current.CancellationToken);
        Assert.Equal("Your e-mail address is verified. You can go back to the game.", page);
        Assert.True(rig.Server.Backend.Auth.FindUser(session)!.IsEmailVerified);
        // A code works once: opening the same link again is a bad request. GetAsync is used
        // because it returns an error status instead of throwing.
        var again = await http.GetAsync(new Uri(rig.Server.HttpAddress, link[Public.Length..]), TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);
    }

    private static List<MimeMessage> Mails(ServerRig rig) =>
        [.. Directory.GetFiles(Path.Combine(rig.DataDirectory, OutboxMailSender.FolderName), "*.eml").Select(f => MimeMessage.Load(f))];

    /// <summary>
    /// Trim removes the carriage return that splitting on '\n' leaves behind, which would otherwise
    /// end up in the address. First throws when the body has no line starting with "http".
    /// </summary>
    private static string LinkIn(string body) => body.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("http", StringComparison.Ordinal));

    /// <summary>
    /// A real 4 by 4 picture: 16 pixels of 4 bytes, so 64 zero bytes.
    /// </summary>
    private static byte[] TestPng()
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(new byte[4 * 4 * 4], 4, 4, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
