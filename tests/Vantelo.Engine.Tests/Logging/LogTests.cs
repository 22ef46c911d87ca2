/*
 * Checks where log events go and how they are written. Log.Use directs events to a sink until its
 * scope is disposed, the file sink turns each event into one stamped line, and a headless host
 * captures what is logged during its frames.
 */
using Microsoft.Extensions.Time.Testing;
using Vantelo.Engine.Logging;
using Vantelo.Testing.Engine;

namespace Vantelo.Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void Events_in_a_flow_go_to_its_sink_with_their_exact_text_and_level()
    {
        var outer = new CapturingLogSink();
        var sink = new CapturingLogSink();
        using (Log.Use(outer))
        {
            // The inner scope takes over completely, so the outer sink misses both events, and
            // disposing it puts the outer sink back.
            using (Log.Use(sink))
            {
                Log.Info("Latest version fetching completed");
                Log.Error("Checking latest version failed or cancelled");
            }
            Log.Info("after the scope");
        }
        Assert.Equal(["after the scope"], outer.Texts);
        Assert.Equal(
            [new LogEntry(LogLevel.Information, "Latest version fetching completed"), new LogEntry(LogLevel.Error, "Checking latest version failed or cancelled")],
            sink.Entries);
    }

    [Fact]
    public void The_file_sink_writes_one_stamped_line_per_event_even_for_multi_line_texts()
    {
        var path = Path.Combine(Path.GetTempPath(), "vantelo-log-" + Guid.NewGuid().ToString("N"), "vantelo.log");
        // A fake clock makes the stamps exact: advancing by 1500 ms moves the second line from
        // 07:30:00.000 to 07:30:01.500.
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 7, 30, 0, TimeSpan.Zero));
        try
        {
            // The sink has to be disposed before the file is read, so that its output is written
            // and the file released.
            using (var sink = new FileLogSink(path, time))
            {
                sink.Write(LogLevel.Information, "Aspect ratio: 1.78");
                time.Advance(TimeSpan.FromMilliseconds(1500));
                sink.Write(LogLevel.Error, "first\nsecond");
            }
            Assert.Equal(
                ["2026-12-23T07:30:00.000Z INFO Aspect ratio: 1.78", "2026-12-23T07:30:01.500Z ERROR first⏎second"],
                File.ReadAllLines(path));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Frames_of_a_headless_host_log_to_its_capture()
    {
        using var host = new HeadlessHost();
        // Logged when the frame drains posted work, so it reaches the host's capture without a
        // Log.Use in the test.
        host.Loop.MainThread.Post(() => Log.Info("delivered"));
        host.RunFrames(1);
        Assert.Equal(["delivered"], host.Logs.Infos);
    }
}
