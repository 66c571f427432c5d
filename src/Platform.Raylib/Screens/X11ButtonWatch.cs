using System.Runtime.InteropServices;

namespace Korvane.Platform.Raylib.Screens;

/// <summary>
/// Counts presses and releases of the primary mouse button as the X server reports them, on a
/// connection of its own. raylib keeps only the button's state at the end of each frame, so a
/// press and release that reach it together (a touchpad tap, which the driver sends as one pair)
/// leave no trace there; the server's raw button events keep both. Only on an X11 desktop with
/// the XInput2 extension; elsewhere there is no watch and the window input goes by raylib alone.
/// </summary>
public sealed unsafe class X11ButtonWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;

    // The layout of XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr buffer;
    private bool disposed;

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;

        // One XEvent (a union of 24 longs), reused for every event read.
        buffer = Marshal.AllocHGlobal(192);
    }

    /// <summary>A watch on the display of this process, or null when there is no X display with XInput2.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || IntPtr.Size != 8)
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            int opcode;
            int firstEvent;
            int firstError;
            // From 2.1 on, raw events keep coming while a window holds the pointer grabbed, as it
            // does from a press to its release; a 2.0 client would miss every release.
            var major = 2;
            var minor = 2;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0 || XIQueryVersion(display, &major, &minor) != 0 || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(display);
                return null;
            }

            // Raw events are only sent to the root window, and there for every client that asks.
            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            _ = XFlush(display);
            return new X11ButtonWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses and releases of the primary button since the last call; allocates nothing.</summary>
    public void Drain(out int presses, out int releases)
    {
        presses = 0;
        releases = 0;
        if (disposed)
        {
            return;
        }

        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, buffer);
            var bytes = (byte*)buffer;
            if (*(int*)bytes != GenericEvent || *(int*)(bytes + CookieExtension) != opcode || XGetEventData(display, buffer) == 0)
            {
                continue;
            }

            var type = *(int*)(bytes + CookieEvType);
            var data = *(byte**)(bytes + CookieData);
            if (data is not null && *(int*)(data + RawDetail) == PrimaryButton)
            {
                presses += type == XIRawButtonPress ? 1 : 0;
                releases += type == XIRawButtonRelease ? 1 : 0;
            }

            XFreeEventData(display, buffer);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        _ = XCloseDisplay(display);
        Marshal.FreeHGlobal(buffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern UIntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, string name, int* majorOpcode, int* firstEvent, int* firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr eventReturn);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, int* major, int* minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, UIntPtr window, XIEventMask* masks, int count);
}
