namespace Vantelo.Client.Startup;

/// <summary>What the splash says while the game's data is still opening, for example while it is converted; null for its own text.</summary>
/// <remarks>Set by the thread that opens the data, read by the splash every frame.</remarks>
public static class StartupStatus
{
    private static string? text;

    public static string? Text
    {
        get => Volatile.Read(ref text);
        set => Volatile.Write(ref text, value);
    }

    public static void Reset() => Text = null;
}
