using System.Runtime.InteropServices;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// Mouse button presses and releases as the X server sees them, on a connection of our own. Raylib keeps only
/// the button state after each poll, so a click whose press and release reach the window together (a quick
/// tap, a scripted click) leaves no trace there; the raw button events of the X input extension still count it.
/// Linux with X11 only; anywhere else <see cref="TryOpen"/> returns null and nothing changes.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;

    IntPtr _display;
    readonly int _opcode;
    /// <summary>Presses and releases counted so far, per raylib button (left, right, middle).</summary>
    public readonly long[] Presses = new long[3], Releases = new long[3];

    X11RawButtons(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0) { XCloseDisplay(d); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0) { XCloseDisplay(d); return null; }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(d, XDefaultRootWindow(d), &mask, 1) != 0) { XCloseDisplay(d); return null; }
            XFlush(d);
            return new X11RawButtons(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (d != IntPtr.Zero) { try { XCloseDisplay(d); } catch (Exception) { /* closing a half-open link */ } }
            return null;
        }
    }

    /// <summary>Reads what has arrived; <paramref name="count"/> false drops it (the pointer was elsewhere).</summary>
    public void Drain(bool count)
    {
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            int type = *(int*)(ev + 36);
            byte* data = *(byte**)(ev + 48);
            int button = data == null ? 0 : *(int*)(data + 56); // XIRawEvent.detail
            XFreeEventData(_display, ev);
            int index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (!count || index < 0) continue;
            if (type == RawButtonPress) Presses[index]++;
            else if (type == RawButtonRelease) Releases[index]++;
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
