/*
 * Calls the OnEnd extensions on tasks that have already succeeded, faulted or been cancelled, so
 * the steps have run by the time the call returns and can be asserted at once. The shared cases
 * name a log and an outcome as strings; LogNamed and Ended turn these into a CompletionLog and a
 * task, and Lines flattens the captured entries into one string. The same table goes through the
 * overload with a result and the one without, which keeps the two in step.
 */
using Vantelo.Client.Backend;
using Vantelo.Engine.Logging;
using Vantelo.Testing.Engine;

namespace Vantelo.Client.Tests.Backend;

/// <summary>The triage every service hands its texts to: which lines are logged and what each step receives.</summary>
public sealed class CompletionTests
{
    private const string Boom = "boom";

    private static readonly CompletionLog Plain = new("failed", "done");
    /// <summary>
    /// Only the "failed" line is logged here, while the failure step still receives "boom".
    /// </summary>
    private static readonly CompletionLog Silent = new("failed", "done") { LogsMessage = false };
    /// <summary>
    /// With null as the failure text, the exception's message is the only line logged.
    /// </summary>
    private static readonly CompletionLog Unnamed = new(null, "done");
    /// <summary>
    /// A cancellation logs "cancelled" in place of both failure lines, and the step gets the
    /// separate report, "you cancelled".
    /// </summary>
    private static readonly CompletionLog TellsCancelApart = new("failed", "done") { Cancelled = "cancelled", CancelledReport = "you cancelled" };
    /// <summary>
    /// Without a CancelledReport the step gets the logged line itself, and without a second text a
    /// success logs nothing.
    /// </summary>
    private static readonly CompletionLog CancelReportsItsLine = new("failed") { Cancelled = "cancelled" };

    /// <summary>Log, outcome, then the lines logged (E: error, I: information) and what the steps got.</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { nameof(Plain), "ok", "I:done", "succeeded 7" },
        { nameof(Plain), "faulted", "E:failed E:boom", "failed boom" },
        { nameof(Plain), "cancelled", "E:failed E:The operation was cancelled.", "failed The operation was cancelled." },
        { nameof(Silent), "faulted", "E:failed", "failed boom" },
        { nameof(Unnamed), "faulted", "E:boom", "failed boom" },
        { nameof(TellsCancelApart), "cancelled", "E:cancelled", "failed you cancelled" },
        { nameof(TellsCancelApart), "faulted", "E:failed E:boom", "failed boom" },
        { nameof(CancelReportsItsLine), "cancelled", "E:cancelled", "failed cancelled" },
        { nameof(CancelReportsItsLine), "ok", "", "succeeded 7" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheServiceTextsAreLoggedAndTheStepsGetTheOutcome(string log, string outcome, string lines, string steps)
    {
        var sink = new CapturingLogSink();
        var got = new List<string>();
        using (Log.Use(sink))
        {
            Ended(outcome).OnEnd(LogNamed(log), m => got.Add("failed " + m), r => got.Add("succeeded " + r));
        }
        Assert.Equal(lines, Lines(sink));
        // Joining the steps makes a second call visible: if both steps ran, the text would contain
        // " | " and match no case.
        Assert.Equal(steps, string.Join(" | ", got));
    }

    /// <summary>
    /// The cast to Task picks the overload without a result, so the success step adds a literal 7
    /// to fit the shared table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AResultlessTaskIsTriagedAlike(string log, string outcome, string lines, string steps)
    {
        var sink = new CapturingLogSink();
        var got = new List<string>();
        using (Log.Use(sink))
        {
            ((Task)Ended(outcome)).OnEnd(LogNamed(log), m => got.Add("failed " + m), () => got.Add("succeeded 7"));
        }
        Assert.Equal(lines, Lines(sink));
        Assert.Equal(steps, string.Join(" | ", got));
    }

    /// <summary>
    /// When a fault step is given, it receives the exception and nothing is logged; cancellation
    /// and success keep their usual lines and steps.
    /// </summary>
    [Theory]
    [InlineData("faulted", "", "fault boom")]
    [InlineData("cancelled", "E:cancelled", "failed you cancelled")]
    [InlineData("ok", "I:done", "succeeded 7")]
    public void AServiceThatDecidesByItsErrorGetsTheFaultUnlogged(string outcome, string lines, string steps)
    {
        var sink = new CapturingLogSink();
        var got = new List<string>();
        using (Log.Use(sink))
        {
            Ended(outcome).OnEnd(
                TellsCancelApart,
                m => got.Add("failed " + m),
                e => got.Add("fault " + e.Message),
                r => got.Add("succeeded " + r));
        }
        Assert.Equal(lines, Lines(sink));
        Assert.Equal(steps, string.Join(" | ", got));
    }

    [Fact]
    public void NoFailureStepMeansOnlyTheLines()
    {
        var sink = new CapturingLogSink();
        using (Log.Use(sink))
        {
            Ended("faulted").OnEnd(Plain, null, _ => Assert.Fail("not a success"));
        }
        Assert.Equal("E:failed E:boom", Lines(sink));
    }

    /// <summary>
    /// The last arm catches unknown names, so a log added to the cases needs its own arm or it
    /// would run as CancelReportsItsLine.
    /// </summary>
    private static CompletionLog LogNamed(string name) => name switch
    {
        nameof(Plain) => Plain,
        nameof(Silent) => Silent,
        nameof(Unnamed) => Unnamed,
        nameof(TellsCancelApart) => TellsCancelApart,
        _ => CancelReportsItsLine,
    };

    /// <summary>
    /// Any word other than "ok" or "faulted" gives a cancelled task; Task.FromCanceled throws
    /// unless its token is already cancelled.
    /// </summary>
    private static Task<int> Ended(string outcome) => outcome switch
    {
        "ok" => Task.FromResult(7),
        "faulted" => Task.FromException<int>(new InvalidOperationException(Boom)),
        _ => Task.FromCanceled<int>(new CancellationToken(canceled: true)),
    };

    /// <summary>
    /// Every level but Error is shown as "I:", so a warning would read as information.
    /// </summary>
    private static string Lines(CapturingLogSink sink) =>
        string.Join(" ", sink.Entries.Select(e => (e.Level == LogLevel.Error ? "E:" : "I:") + e.Text));
}
