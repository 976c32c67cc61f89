using System.Runtime.InteropServices;

namespace Corvane.Engine.Hosting;

/// <summary>
/// Checks for an X display before raylib tries to open a window, because raylib does not survive a
/// failed start of its window library (the process crashes).
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when a display answers (or this is not Linux).</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set";
        }
        try
        {
            // An X server that just lost its last client resets and refuses connections for a moment.
            var handle = XOpenDisplay(display);
            for (var attempt = 0; handle == 0 && attempt < 10; attempt++)
            {
                Thread.Sleep(100);
                handle = XOpenDisplay(display);
            }
            if (handle == 0)
            {
                return $"the X display '{display}' does not answer";
            }
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
