using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vantelo.Window;

/// <summary>Keeps the system's OpenGL libraries loaded for the whole test process.</summary>
/// <remarks>
/// The game opens one window per process; these tests open and close dozens. Closing the last window unloads the GL
/// libraries and the software driver, and the next window now and then found them mapped elsewhere while the window
/// library still called through the old addresses (a crash inside window start-up, about one run in six on a busy
/// machine). A handle of our own on each keeps every one of them where it was first loaded.
/// </remarks>
internal static class GlLibraries
{
    private static readonly string[] Names = ["libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libGLdispatch.so.0", "libglapi.so.0"];

    [ModuleInitializer]
    internal static void Pin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        foreach (var name in Names)
        {
            NativeLibrary.TryLoad(name, out _);
        }
        // The software renderer Xvfb uses: it sits in a "dri" folder beside the system's libraries.
        foreach (var dir in new[] { "/usr/lib/" + RuntimeInformation.OSArchitecture switch { Architecture.Arm64 => "aarch64-linux-gnu", _ => "x86_64-linux-gnu" }, "/usr/lib64", "/usr/lib" })
        {
            foreach (var driver in new[] { Path.Combine(dir, "dri", "swrast_dri.so"), Path.Combine(dir, "dri", "kms_swrast_dri.so") })
            {
                if (File.Exists(driver))
                {
                    NativeLibrary.TryLoad(driver, out _);
                }
            }
        }
    }
}
