namespace Vantelo.Engine.Devices;

/// <summary>Vibrates the device once (on the desktop: a short shake of the view).</summary>
public interface IVibrator
{
    void Vibrate();
}
