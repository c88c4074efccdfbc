using System.Runtime.InteropServices;

namespace Stormcover.Engine.Raylib;

/// <summary>
/// Mouse-button presses counted straight from the X server. Raylib keeps only each button's state
/// at the end of a frame, so a click pressed and let go between two frames (a quick tap, or any
/// click when frames are long under a software renderer) never shows there; the server's raw
/// button events see it. This opens its own connection and listens to raw presses on the root
/// window, which any client may do beside the window's own. Without an X server or its input
/// extension (another platform, a Wayland session) it counts nothing, and the frame's state is all
/// there is.
/// </summary>
internal sealed class X11ButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    // XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;
    // Presses per X button number (1 left, 2 middle, 3 right), since the last Drain.
    private readonly int[] _presses = new int[4];

    private X11ButtonPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A listener on the display the window is on, or null where none can be had.</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var presses = new X11ButtonPresses(display, opcode);
            if (!presses.Listen())
            {
                presses.Dispose();
                return null;
            }
            return presses;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private bool Listen()
    {
        // Raw events carry no window: the caller decides whether the press was meant for the game.
        var mask = Marshal.AllocHGlobal(4);
        try
        {
            Marshal.WriteInt32(mask, 1 << XiRawButtonPress);
            var m = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = 4, mask = mask };
            if (XISelectEvents(_display, XDefaultRootWindow(_display), ref m, 1) != 0) return false;
            XFlush(_display);
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(mask);
        }
    }

    /// <summary>Reads every event that has come in and counts the button presses among them.</summary>
    public void Drain()
    {
        Array.Clear(_presses);
        if (_display == IntPtr.Zero) return;
        // Bounded: a server that never runs dry must not hold the frame.
        for (int i = 0; i < 256 && XPending(_display) > 0; i++)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                var data = Marshal.ReadIntPtr(_event, 48);
                if (Marshal.ReadInt32(_event, 36) == XiRawButtonPress && data != IntPtr.Zero)
                {
                    int button = Marshal.ReadInt32(data, 56);
                    if (button is >= 1 and <= 3) _presses[button]++;
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    /// <summary>Presses of Raylib's button (0 left, 1 right, 2 middle) counted by the last Drain.</summary>
    public int Presses(int raylibButton) => raylibButton switch
    {
        0 => _presses[1],
        1 => _presses[3],
        2 => _presses[2],
        _ => 0,
    };

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr e);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);
}
