using System.Runtime.InteropServices;

namespace Quadfall.Desktop;

/// <summary>Whether a window can be opened at all. raylib carries on after it failed to reach the
/// display and crashes later, so on Linux the X display is tried first.</summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    /// <summary>The size of the X screen in pixels, before any window is opened; (0, 0) when it
    /// cannot be known (not on X, no display).</summary>
    public static (int w, int h) ScreenSize()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return (0, 0);
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return (0, 0);
            int s = XDefaultScreen(d);
            var size = (XDisplayWidth(d, s), XDisplayHeight(d, s));
            XCloseDisplay(d);
            return size;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (0, 0); }
    }

    /// <summary>Null when a window can be opened, else what is wrong.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display: DISPLAY is not set (for a virtual display use xvfb-run)";
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"the display {display} cannot be reached";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing";
        }
    }
}
