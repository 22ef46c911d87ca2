/*
 * Runs the guest entry end to end: the harness supplies accounts and session tokens, while the rig
 * supplies the frame loop, the client and the server store that is read back. Opening the table
 * only starts the work, so the test drives frames until the scene is open before it looks at the
 * static GameState and the stored records.
 */
using Vantelo.Client.InProcess;
using Vantelo.Client.State;
using Vantelo.Client.Table;
using Vantelo.Client.Tests.Platform;
using Vantelo.Protocol.Table;

namespace Vantelo.Client.Tests.Table;

/// <summary>The start-up entry that opens a table without the lobby: a guest signs in, the balance is read, the table opens.</summary>
public sealed class TableEntryTests : IDisposable
{
    private readonly LiveTableRig rig = new();
    private readonly InProcessHarness accounts = new();

    public void Dispose()
    {
        rig.Dispose();
        accounts.Dispose();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void ANewGuestSitsDownWithTheStartingBalance(int size)
    {
        // GameState is static, so it is cleared first; the values asserted below then have to come
        // from this sign-in.
        GameState.Reset();
        var auth = new InProcessAuthClient(accounts.Auth, rig.Host.Loop.MainThread, accounts.SessionTokens, rig.Client.SetIdentity, InProcessExecution.Inline);

        TableEntry.OpenNlhTable(rig.Host.Loop, rig.Client, auth, size, rig.Db.Time);
        rig.Host.RunUntil(() => TableSceneManager.tableSceneManager is { IsOpen: true }, TimeSpan.FromSeconds(2), "the table");
        rig.Host.RunFrames(2);

        var uid = auth.CurrentUser!.UserId;
        Assert.Equal(uid, GameState.playerID);
        Assert.StartsWith(TableEntry.GuestNamePrefix, GameState.displayName, StringComparison.Ordinal);
        Assert.Equal(5000, GameState.Balance);
        Assert.Equal("5000", rig.Server.Get("PlayersData/" + uid + "/Balance")!.Text);
        Assert.Equal(size, rig.Server.Get(TablePaths.Queue(uid))!.Child("t_size")!.Long);
        Assert.Equal("Tables" + size + "P", GameState.ActivePlayersBranch);
    }

    /// <summary>
    /// Four seats are refused by the call itself, so no frame has to run for the exception to
    /// appear.
    /// </summary>
    [Fact]
    public void OnlyTwoSixOrNineSeats() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TableEntry.OpenNlhTable(rig.Host.Loop, rig.Client, new InProcessAuthClient(accounts.Auth, rig.Host.Loop.MainThread, accounts.SessionTokens, null, InProcessExecution.Inline), 4));
}
