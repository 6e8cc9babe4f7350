using System.Runtime.InteropServices;

namespace Pravok.Engine.Raylib.RawInput;

/// <summary>
/// The few X client calls the raw button reader needs. The libraries are loaded on the first call, so a machine
/// without them only fails there. Status and Bool results are C ints: nonzero is true, except that
/// <see cref="XIQueryVersion"/> returns 0 on success.
/// </summary>
internal static partial class XLib
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    public static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    public static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    public static partial int XNextEvent(IntPtr display, IntPtr xevent);

    [LibraryImport(X11)]
    public static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    public static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    public static partial int XISelectEvents(IntPtr display, nuint window, IntPtr masks, int count);
}
