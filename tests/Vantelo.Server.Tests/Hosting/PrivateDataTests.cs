/*
 * Starts a server on a data directory whose folders and an old mail were loosened beforehand, then
 * makes it write accounts, a mail, tree data and a picture. Afterwards it lists the files and
 * expects no path with loose permissions. The setup has to run inside the adjust callback, because
 * the directory must be open before the server starts on it.
 */
using Vantelo.Backend.Auth.Mail;
using Vantelo.Backend.Files;
using Vantelo.Backend.TreeDb;
using Vantelo.Protocol.Tree;
using Vantelo.Protocol.Wire;
using Vantelo.Testing.Backend;

namespace Vantelo.Server.Tests.Hosting;

public sealed class PrivateDataTests
{
    [Fact]
    public async Task Everything_the_server_keeps_is_readable_by_its_owner_only_also_what_an_older_version_left_open()
    {
        // Assigned inside the callback, which knows the data directory, and read again at the end.
        string? earlier = null;
        await using var rig = await ServerRig.StartAsync(adjust: o =>
        {
            // A data directory from before: open folders, an old mail anybody could read.
            var outbox = Path.Combine(o.DataDirectory, OutboxMailSender.FolderName);
            Directory.CreateDirectory(outbox);
            earlier = Path.Combine(outbox, "old.eml");
            File.WriteAllText(earlier, "code: 123");
            DataDirectoryModes.Loosen(earlier);
            DataDirectoryModes.Loosen(outbox);
            DataDirectoryModes.Loosen(o.DataDirectory);
            // Keeps the tree on disk, so that its files are among those checked.
            return o with { TreeInMemory = false };
        });
        await using var client = await RawClient.ConnectAsync(rig.Server.SocketAddress);
        await client.HelloAsync(null);
        var credentials = TreeValue.Map((WireAuth.Email, TreeValue.Of("ann@example.test")), (WireAuth.Password, TreeValue.Of("secret12")));
        await client.SendAsync(new WireMessage { Type = WireProtocol.Auth, Id = 2, Path = WireAuth.Create, Value = credentials });
        var uid = (await client.ReplyAsync(2)).Value!.Child(WireAuth.User)!.Child(WireAuth.Uid)!.Text;
        // Asking for a reset makes the server write a mail of its own beside the old one.
        await client.SendAsync(new WireMessage { Type = WireProtocol.Auth, Id = 3, Path = WireAuth.SendReset, Value = TreeValue.Map((WireAuth.Email, TreeValue.Of("ann@example.test"))) });
        Assert.Equal(WireProtocol.Ok, (await client.ReplyAsync(3)).Type);
        await client.SendAsync(new WireMessage { Type = WireProtocol.Set, Id = 4, Path = "Players/" + uid + "/nick", Value = TreeValue.Of("ann1") });
        Assert.Equal(WireProtocol.Ok, (await client.ReplyAsync(4)).Type);
        rig.Server.Backend.Files.Put(TreeIdentity.User(uid), "ProfilePictures/" + uid + "/profile_a.png", Png());

        var files = DataDirectoryModes.Files(rig.DataDirectory);
        // These checks prove the files exist; without them the permission check below could pass
        // on a nearly empty directory.
        Assert.Contains("accounts.db", files);
        Assert.Contains("server.key", files);
        Assert.Contains(Path.Combine(FileStore.FolderName, "ProfilePictures", uid, "profile_a.png"), files);
        // The old mail and the reset mail make two.
        Assert.Equal(2, files.Count(f => f.StartsWith(OutboxMailSender.FolderName, StringComparison.Ordinal)));
        // Relative paths let a failure name the entries left open.
        Assert.Equal([], DataDirectoryModes.Loose(rig.DataDirectory).Select(p => Path.GetRelativePath(rig.DataDirectory, p)));
        // Tightening the old mail must leave its text as it was.
        Assert.Equal("code: 123", File.ReadAllText(earlier!));
    }

    private static byte[] Png()
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(new byte[4 * 4 * 4], 4, 4, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
