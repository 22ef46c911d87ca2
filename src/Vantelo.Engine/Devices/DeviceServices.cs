/*
 * Bundles the device services for the engine; a host sets the ones it has in the object
 * initializer, and the rest keep defaults that work in memory or do nothing.
 */
namespace Vantelo.Engine.Devices;

/// <summary>The device-like services the platform provides; every one defaults to a harmless stand-in.</summary>
public sealed class DeviceServices
{
    public IPreferences Preferences { get; init; } = new MemoryPreferences();

    public IAudio Audio { get; init; } = new SilentAudio();

    public IVibrator Vibrator { get; init; } = new Stand();

    public IScreenAwake ScreenAwake { get; init; } = new Stand();

    public ILinkOpener Links { get; init; } = new Stand();

    public IClipboard Clipboard { get; init; } = new Stand();

    /// <summary>
    /// Each property creates its own instance, so the defaults share no state, and clipboard text
    /// stays inside this object.
    /// </summary>
    private sealed class Stand : IVibrator, IScreenAwake, ILinkOpener, IClipboard
    {
        private string clipboard = string.Empty;

        public bool KeepAwake { get; set; }

        public void Vibrate()
        {
        }

        public bool Open(string url) => false;

        public string GetText() => clipboard;

        public void SetText(string text) => clipboard = text ?? string.Empty;
    }
}
