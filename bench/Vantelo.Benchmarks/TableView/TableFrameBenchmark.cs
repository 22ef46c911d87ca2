using BenchmarkDotNet.Attributes;
using Vantelo.Client.State;
using Vantelo.Client.TableView;
using Vantelo.Testing.Engine;

namespace Vantelo.Benchmarks.TableView;

/// <summary>Headless frames of a 9-seat table: during a deal of face-down cards with every turn timer running, and with the timers alone.</summary>
[MemoryDiagnoser]
public class TableFrameBenchmark
{
    /// <summary>Frames one deal takes to land every card at 60 frames per second.</summary>
    public const int DealFrames = 45;

    private HeadlessHost host = null!;
    private DisplayManager display = null!;
    private SeatManager[] seats = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        GameState.TableSize = 9;
        PlayerData.seat = "s1";
        host = new HeadlessHost();
        host.OpenScreen("table", s => display = TableViewBuilder.Build(s.Root, host.Loop.Textures));
        TableScripts.SeatTable(display, 9, "s1");
        seats = [.. display.seatObjects.Values];
        foreach (var seat in display.seatObjects.Keys)
        {
            display.StartTimerForSeat(seat);
            display.SetBetAndStack(seat, 100, 4900);
        }
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        GameState.Reset();
        PlayerData.Reset();
    }

    /// <summary>A whole deal (both rounds of face-down cards flying in and fading up) with nine timers running; divide by <see cref="DealFrames"/> for one frame.</summary>
    [Benchmark(OperationsPerInvoke = DealFrames)]
    public void DealFrame()
    {
        display.DisplayAllSmallCards();
        for (var i = 0; i < DealFrames; i++)
        {
            Frame();
        }
    }

    /// <summary>One frame with nine turn timers filling and their markers orbiting: the steady state between events.</summary>
    [Benchmark]
    public void TimersFrame() => Frame();

    private void Frame()
    {
        host.RunFrames(1);
        // Rewinding the rings keeps every fill sequence running for as long as the benchmark wants.
        if (++frame % 200 == 0)
        {
            foreach (var seat in seats)
            {
                seat.TimerRing.FillAmount = 0f;
            }
        }
    }
}
