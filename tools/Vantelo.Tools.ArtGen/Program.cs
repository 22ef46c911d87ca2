/*
 * Saves each picture that ArtCatalog.All yields as a PNG under the client's asset folder and logs
 * its size. The first argument overrides the repository root, the second is handed to the
 * catalogue, and fonts are loaded from beside the program.
 */
using Vantelo.Tools.ArtGen.Art;

// Draws every table picture and writes them into the client's assets; the output is committed.
var root = args.Length > 0 ? args[0] : FindRepositoryRoot();
var assets = Path.Combine(root, "src", "Vantelo.Client", "Assets");
var style = new ArtStyle(Path.Combine(AppContext.BaseDirectory, "Fonts"));
var only = args.Length > 1 ? args[1] : null;
foreach (var (name, canvas) in ArtCatalog.All(style, only))
{
    var path = Path.Combine(assets, name);
    canvas.SavePng(path);
    Console.WriteLine($"{name} {canvas.Width}x{canvas.Height}");
}

static string FindRepositoryRoot()
{
    var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
    // Parent is null above the drive root, which ends the search and leads to the exception.
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vantelo.slnx")))
    {
        dir = dir.Parent;
    }
    return dir?.FullName ?? throw new InvalidOperationException("run inside the repository or pass its root");
}
