using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>Tries an X11 display the way the windowing library will, without taking the process down when it fails.</summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Whether the display named by <paramref name="display"/> (DISPLAY's value) accepts a connection; false with the reason.</summary>
    public static bool CanOpen(string display, out string problem)
    {
        problem = "";
        try
        {
            IntPtr d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
            {
                problem = "no X server answers there";
                return false;
            }
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 library is not installed";
            return false;
        }
    }
}
