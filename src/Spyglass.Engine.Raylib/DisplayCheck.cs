using System.Runtime.InteropServices;

namespace Spyglass.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries: without a display (or with a dead
/// one) GLFW only warns and the process then crashes inside the native code.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display to open a window on (set DISPLAY, or run under xvfb-run)";

    /// <summary>True when there is a display to open a window on (always on systems other than Linux).</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X11 library: GLFW could not open a window either
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
