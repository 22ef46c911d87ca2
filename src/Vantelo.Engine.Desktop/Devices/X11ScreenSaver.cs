using System.Runtime.InteropServices;

namespace Vantelo.Engine.Desktop.Devices;

/// <summary>Holds off the X screen saver (and display power saving) by resetting its idle timer, as user input would.</summary>
/// <remarks>Opens its own connection to the display; when libX11 or the display is missing it quietly does nothing.</remarks>
public sealed partial class X11ScreenSaver : IDisposable
{
    private const string LibX11 = "libX11.so.6";

    private nint display;
    private bool unavailable;

    /// <summary>Resets the idle timer; call well within the screen saver's time-out while the screen must stay awake.</summary>
    public bool Poke()
    {
        if (unavailable)
        {
            return false;
        }
        try
        {
            if (display == 0)
            {
                display = XOpenDisplay(0);
                if (display == 0)
                {
                    unavailable = true;
                    return false;
                }
            }
            XResetScreenSaver(display);
            XFlush(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            XCloseDisplay(display);
            display = 0;
        }
    }

    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XResetScreenSaver(nint display);

    [LibraryImport(LibX11)]
    private static partial int XFlush(nint display);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);
}
