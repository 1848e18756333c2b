using System.Runtime.InteropServices;
using Krellbrook.Engine.Platform;

namespace Krellbrook.Desktop.Input;

/// <summary>
/// The left button's presses and releases as the X server sends them, from the XInput 2 raw events of a
/// connection of its own: these come whatever raylib's event loop makes of them, so a press and release in
/// one batch are both seen. Nothing where there is no X display or no XInput 2.2.
/// </summary>
public sealed unsafe partial class RawButtons : IDisposable
{
    const string X11 = "libX11.so.6";
    const string Xi = "libXi.so.6";
    const int GenericEvent = 35;
    const int RawButtonPress = 15;
    const int RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int LeftButton = 1;

    readonly nint _display;
    readonly int _opcode;
    readonly List<bool> _events = new(8);

    RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens on the X display of <c>DISPLAY</c>; null (and a line on <paramref name="log"/> where X is there) when it cannot.</summary>
    public static RawButtons? Open(ILog log)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
                return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                XCloseDisplay(display);
                log.Info("The X server has no XInput 2.2: a tap whose press and release come together may be missed.");
                return null;
            }
            var bits = stackalloc byte[4];
            bits[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            bits[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"XInput 2 cannot be read ({e.Message}): a tap whose press and release come together may be missed.");
            return null;
        }
    }

    /// <summary>The left button's events since the last call, in order: true for a press, false for a release.</summary>
    public IReadOnlyList<bool> Read()
    {
        _events.Clear();
        // XEvent is a union of 24 longs.
        var e = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, e);
            var cookie = (Cookie*)e;
            if (cookie->Head.Type != GenericEvent || cookie->Head.Extension != _opcode || XGetEventData(_display, cookie) == 0)
                continue;
            if ((cookie->Head.EventType is RawButtonPress or RawButtonRelease) && ((RawEvent*)cookie->Data)->Detail == LeftButton)
                _events.Add(cookie->Head.EventType == RawButtonPress);
            XFreeEventData(_display, cookie);
        }
        return _events;
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    // The fields every generic X event starts with.
    [StructLayout(LayoutKind.Sequential)]
    struct Head
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
    }

    // XGenericEventCookie.
    [StructLayout(LayoutKind.Sequential)]
    struct Cookie
    {
        public Head Head;
        public uint CookieId;
        public void* Data;
    }

    // XIRawEvent, up to the button.
    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public Head Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, long* e);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, Cookie* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, Cookie* cookie);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
