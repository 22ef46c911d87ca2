/*
 * Builds the table view on a headless host for one test and puts the shared static state back
 * afterwards. The constructor resets the ports, game state and player data, sets table size and
 * seat, then builds the display, so a test starts from known values.
 */
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.TableView;

/// <summary>A table view open on the headless host, seated as <c>mySeat</c> at a table of the given size.</summary>
internal sealed class TableViewRig : IDisposable
{
    public TableViewRig(long tableSize, string mySeat = "s1", bool seat = true, int screenWidth = 1080, int screenHeight = 1920)
    {
        Host = new HeadlessHost(screenWidth: screenWidth, screenHeight: screenHeight);
        TableViewPorts.Reset();
        GameState.Reset();
        PlayerData.Reset();
        GameState.TableSize = tableSize;
        PlayerData.seat = mySeat;
        // The callback has to run within this call, since Display is used right below.
        Host.OpenScreen("table", s => Display = TableViewBuilder.Build(s.Root, Host.Loop.Textures));
        if (seat)
        {
            Display.SetMySeatAs(mySeat);
        }
    }

    public HeadlessHost Host { get; }

    public DisplayManager Display { get; private set; } = null!;

    public AudioManager Audio => Display.GetComponent<AudioManager>()!;

    public SeatManager Seat(string id) => Display.seatObjects[id];

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            // In a finally block, so a host that throws while closing still leaves no state for
            // the next test.
            TableViewPorts.Reset();
            GameState.Reset();
            PlayerData.Reset();
        }
    }
}
