namespace Vantelo.Engine.Devices;

/// <summary>Keeps the screen from dimming or locking while set.</summary>
public interface IScreenAwake
{
    bool KeepAwake { get; set; }
}
