namespace Vantelo.Engine.Devices;

/// <summary>The sound device: loads clips, makes players, and mutes everything at once.</summary>
public interface IAudio
{
    /// <summary>False when there is no working sound device (everything then plays silently).</summary>
    bool IsAvailable { get; }

    /// <summary>Mutes every player.</summary>
    bool Muted { get; set; }

    /// <summary>Makes a player; dispose it (or let its owner) when done.</summary>
    ISoundPlayer CreatePlayer(string name);
}
