using System.Runtime.InteropServices;

namespace Pravok.Engine.Raylib.RawInput;

/// <summary>
/// Reads the raw button events of the X input extension (version 2.0 or later) on a connection of its own, selected
/// on the root window for all pointers. Raw events come before any window or grab sees them, so none is missed
/// however short the click. Main thread only.
/// <para>Layouts read here, for 64-bit Linux (long and pointers 8 bytes):
/// XEvent is a union of 24 longs (192 bytes), its type the int at 0.
/// XGenericEventCookie: type 0, serial 8, send_event 16, display 24, extension 32, evtype 36, cookie 40, data 48.
/// XIRawEvent (what data points to): type 0, serial 8, send_event 16, display 24, extension 32, evtype 36,
/// time 40, deviceid 48, sourceid 52, detail 56, flags 60.
/// XIEventMask: deviceid 0, mask_len 4, mask 8 (pointer); 16 bytes.</para>
/// </summary>
internal sealed class XInputButtonReader : IRawButtonReader
{
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    private const int RawDetail = 56;
    private const int MaskStructSize = 16, MaskLength = 4;

    private static bool s_reportedOff;

    private IntPtr _display;
    private readonly int _opcode;
    private IntPtr _event;

    private XInputButtonReader(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>
    /// Opens the reader, or returns null (saying why, once per run) where there is no X display, no X client
    /// library or no input extension 2.0: then only Raylib's own view of the buttons counts.
    /// </summary>
    public static XInputButtonReader? TryOpen()
    {
        string? why;
        XInputButtonReader? reader = null;
        // Named here rather than left to the library, which reads the environment as the process started.
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) why = "not 64-bit Linux";
        else if (string.IsNullOrEmpty(name)) why = "no X display";
        else
        {
            try
            {
                reader = Open(name, out why);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                why = "the X input libraries could not be loaded (" + ex.Message + ")";
            }
        }
        if (reader is null && !s_reportedOff)
        {
            s_reportedOff = true;
            Log.Info("Quick clicks between two frames are not read: " + why + ".");
        }
        return reader;
    }

    private static XInputButtonReader? Open(string name, out string? why)
    {
        why = null;
        var display = XLib.XOpenDisplay(name);
        if (display == IntPtr.Zero)
        {
            why = "the X display could not be opened";
            return null;
        }
        int major = 2, minor = 2;
        if (XLib.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            why = "the X server has no input extension";
        // Asking for 2.2 gets raw events even while another client holds a grab; the server answers with what it has.
        else if (XLib.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            why = "the X server's input extension is older than 2.0";
        if (why is not null)
        {
            _ = XLib.XCloseDisplay(display);
            return null;
        }

        var masks = Marshal.AllocHGlobal(MaskStructSize + MaskLength);
        try
        {
            var bits = masks + MaskStructSize;
            Marshal.WriteInt32(bits, 0);
            Marshal.WriteByte(bits, XLib.XIRawButtonPress >> 3, 1 << (XLib.XIRawButtonPress & 7));
            Marshal.WriteByte(bits, XLib.XIRawButtonRelease >> 3, 1 << (XLib.XIRawButtonRelease & 7));
            Marshal.WriteInt32(masks, 0, XLib.XIAllMasterDevices);
            Marshal.WriteInt32(masks, 4, MaskLength);
            Marshal.WriteIntPtr(masks, 8, bits);
            _ = XLib.XISelectEvents(display, XLib.XDefaultRootWindow(display), masks, 1);
            _ = XLib.XFlush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(masks);
        }
        return new XInputButtonReader(display, opcode);
    }

    public bool TryRead(out RawButtonEvent e)
    {
        while (_display != IntPtr.Zero && XLib.XPending(_display) > 0)
        {
            _ = XLib.XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != XLib.GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (XLib.XGetEventData(_display, _event) == 0) continue;
            int evtype = Marshal.ReadInt32(_event, CookieEvtype);
            int button = ButtonFromDetail(Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail));
            XLib.XFreeEventData(_display, _event);
            if (button < 0 || evtype is not (XLib.XIRawButtonPress or XLib.XIRawButtonRelease)) continue;
            e = new RawButtonEvent(button, evtype == XLib.XIRawButtonPress);
            return true;
        }
        e = default;
        return false;
    }

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right, then the wheel (4 to 7) and extra buttons: -1 for those.</summary>
    internal static int ButtonFromDetail(int detail) => detail switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => -1,
    };

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XLib.XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        if (_event != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_event);
            _event = IntPtr.Zero;
        }
    }
}
