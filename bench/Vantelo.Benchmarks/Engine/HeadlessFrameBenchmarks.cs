using BenchmarkDotNet.Attributes;
using Vantelo.Engine;
using Vantelo.Engine.Graphics;
using Vantelo.Engine.Timing;

namespace Vantelo.Benchmarks.Engine;

/// <summary>One headless frame (clock, input, deliveries, fixed steps, routines, tweens, updates, render walk) of a ~600-element screen; goal under 0.2 ms and no allocation.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private readonly VirtualClock clock = new();
    private readonly long frame = EngineTime.FrameTicks(60);
    private GameLoop loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = new GameLoop(clock, new NullRenderer());
        loop.Screens.Register("Busy", () => new BusyScreen());
        loop.Screens.Load("Busy");
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        clock.Advance(frame);
        loop.RunFrame();
    }
}
