using Vantelo.Server.Hosting;

namespace Vantelo.Server;

/// <summary>The server executable: everything it does lives in <see cref="VanteloServer"/>.</summary>
internal static class Program
{
    public static Task<int> Main(string[] args) => VanteloServer.RunAsync(args);
}
