using Vantelo.StartupProbe;

// How fast a fresh server process plays bot hands in each second of its life, against its own steady state.
// Without arguments it starts itself as a child process (so the child is fresh and runs with this build's runtime
// settings), reads the child's per-second counts and prints the report; "--child" runs the load; "--scale" runs
// children with 1, 100 and 1,000 tables and sets their hands per CPU-second side by side.
var options = ProbeOptions.Parse(args);
if (options.Child)
{
    ProbeLoad.Run(options, Console.Out);
    return 0;
}

if (options.Scale)
{
    ScaleReport.Run(options, Console.Out);
    return 0;
}

var report = ProbeReport.FromChild(options);
report.Print(Console.Out);
return 0;
