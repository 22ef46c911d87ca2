using Vantelo.Tools.SoundGen;

// Synthesises the table and lobby sounds and writes them into the client's assets; the output is committed.
var root = args.Length > 0 ? args[0] : FindRepositoryRoot();
var dir = Path.Combine(root, "src", "Vantelo.Client", "Assets", "Sounds");
foreach (var (name, clip, peak) in SoundCatalog.All())
{
    clip.Save(Path.Combine(dir, name + ".wav"), peak);
    Console.WriteLine($"{name}.wav {clip.Samples.Length / (double)Clip.Rate:0.00}s");
}

static string FindRepositoryRoot()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantelo.slnx")))
    {
        dir = dir.Parent;
    }
    return dir?.FullName ?? throw new InvalidOperationException("run inside the repository or pass its root");
}
