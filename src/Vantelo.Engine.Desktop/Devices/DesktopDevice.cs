using System.ComponentModel;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vantelo.Engine.Devices;
using Vantelo.Engine.Logging;
using Vantelo.Engine.Timing;

namespace Vantelo.Engine.Desktop.Devices;

/// <summary>Desktop stand-ins for phone services: vibration shakes the view, links go to xdg-open, the clipboard is the window's.</summary>
/// <remarks>Keeping the screen awake resets the X screen saver's idle timer every <see cref="KeepAwakeSeconds"/> while it is set.</remarks>
public sealed class DesktopDevice : IVibrator, IScreenAwake, ILinkOpener, IClipboard, IDisposable
{
    /// <summary>How often the screen saver's idle timer is reset while the screen must stay awake.</summary>
    public const double KeepAwakeSeconds = 20;

    /// <summary>How long a shake lasts.</summary>
    public const double ShakeSeconds = 0.3;

    /// <summary>Largest sideways offset of a shake, in virtual pixels.</summary>
    public const float ShakeAmplitude = 14f;

    /// <summary>Logged when a link is refused; followed by the reason.</summary>
    public const string LinkRefusedLog = "Link not opened: ";

    private readonly Func<long> now;
    private readonly X11ScreenSaver screenSaver = new();
    private long shakeStart = long.MinValue;
    private long lastPoke = long.MinValue;

    public DesktopDevice(Func<long> now)
    {
        this.now = now ?? throw new ArgumentNullException(nameof(now));
    }

    public bool KeepAwake { get; set; }

    public void Vibrate() => shakeStart = now();

    /// <summary>Called once per frame: keeps the screen awake while asked to.</summary>
    public void Tick(long ticks)
    {
        if (!KeepAwake || (lastPoke != long.MinValue && ticks - lastPoke < EngineTime.FromSeconds(KeepAwakeSeconds)))
        {
            return;
        }
        lastPoke = ticks;
        screenSaver.Poke();
    }

    public void Dispose() => screenSaver.Dispose();

    /// <summary>The view's offset for a shake at frame time <paramref name="ticks"/> (zero when none is running).</summary>
    public Vector2 ShakeOffset(long ticks)
    {
        var t = EngineTime.ToSeconds(ticks - shakeStart);
        if (shakeStart == long.MinValue || t < 0 || t >= ShakeSeconds)
        {
            return Vector2.Zero;
        }
        var fade = 1.0 - (t / ShakeSeconds);
        return new Vector2((float)(Math.Sin(t * Math.PI * 2 * 25) * ShakeAmplitude * fade), 0f);
    }

    public bool Open(string url)
    {
        if (!LinkPolicy.IsAllowed(url))
        {
            Log.Error(LinkRefusedLog + "not a web or mail link");
            return false;
        }
        try
        {
            // The link is one argument, never parsed by a shell.
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error(LinkRefusedLog + e.Message);
            return false;
        }
    }

    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
