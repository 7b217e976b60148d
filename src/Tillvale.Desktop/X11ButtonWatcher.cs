/*
 * Gathers mouse-button presses and releases on a thread of its own and hands them over in batches.
 * TryStart opens the X connection, checks for the extension and selects the events; the
 * constructor then starts the Listen thread, which from that point is the sole user of the
 * connection and closes it when it ends. Listen puts what it reads in the queue, and the owner
 * empties it with Drain. The queue and the stopping flag carry the traffic between the two
 * threads. Dispose raises the flag and waits briefly.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tillvale.Platform.Services;

namespace Tillvale.Desktop;

/// <summary>
/// Listens on its own X connection for the server's raw mouse-button events (XInput 2), which
/// arrive one by one however fast they come: a press and release that fall between two frames
/// (a touchpad tap, a click sent by a tool) are both seen, where raylib's once-a-frame button
/// state would miss them. Only on X11 with libXi; elsewhere <see cref="TryStart"/> gives null.
/// </summary>
internal sealed unsafe class X11ButtonWatcher : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiAllMasterDevices = 1;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    /// <summary>
    /// Xlib declares its event union with a padding of 24 longs: 24 * 8 = 192 bytes on a 64-bit
    /// system. XNextEvent may fill the whole union, so the buffer cannot be smaller.
    /// </summary>
    private const int XEventSize = 192;

    private readonly IntPtr display;
    private readonly ulong root;
    /// <summary>
    /// The server assigns the extension's opcode at run time, so Listen compares events with this
    /// value and not with a constant.
    /// </summary>
    private readonly int opcode;
    private readonly ConcurrentQueue<ButtonEvent> events = new();
    private readonly Thread thread;
    private volatile bool stopping;

    private X11ButtonWatcher(IntPtr display, ulong root, int opcode)
    {
        this.display = display;
        this.root = root;
        this.opcode = opcode;
        thread = new Thread(Listen) { IsBackground = true, Name = "X11 button watcher" };
        // Started last, because Listen reads the fields assigned above.
        thread.Start();
    }

    /// <summary>
    /// RootX and RootY are where the pointer stood when the listener read the event, in root-window
    /// pixels, as raw events carry no pointer position.
    /// </summary>
    public readonly record struct ButtonEvent(int Button, bool Pressed, int RootX, int RootY);

    /// <summary>Starts listening, or returns null (with one log line) where raw X events cannot be had.</summary>
    public static X11ButtonWatcher? TryStart(Log log)
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            // A client announces its XInput version before it selects XInput 2 events; zero is
            // Xlib's Success.
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var root = XDefaultRootWindow(display);
            // The mask has one bit per event type, type n at bit n % 8 of byte n / 8: 15 is bit 7
            // of byte 1 and 16 is bit 0 of byte 2, so three bytes reach both.
            var bits = stackalloc byte[3];
            bits[0] = 0;
            bits[1] = 1 << (XiRawButtonPress - 8);
            bits[2] = 1 << (XiRawButtonRelease - 16);
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, root, &mask, 1);
            // Xlib buffers requests; flushing sends the selection now.
            XFlush(display);
            return new X11ButtonWatcher(display, root, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Mouse buttons come from the window's state ({e.GetType().Name}).");
            return null;
        }
    }

    /// <summary>Button events since the last call, oldest first.</summary>
    public List<ButtonEvent> Drain()
    {
        // The listener may add while this loop runs; an event that misses this batch stays queued
        // for the next.
        var list = new List<ButtonEvent>();
        while (events.TryDequeue(out var e)) list.Add(e);
        return list;
    }

    /// <summary>
    /// Waits at most 200 ms and leaves closing the connection to the listener, so it is not closed
    /// under a running Xlib call.
    /// </summary>
    public void Dispose()
    {
        stopping = true;
        thread.Join(TimeSpan.FromMilliseconds(200));
    }

    private void Listen()
    {
        var ev = (byte*)NativeMemory.Alloc(XEventSize);
        try
        {
            while (!stopping)
            {
                // XNextEvent blocks on an empty queue, so XPending is asked first; otherwise the
                // thread could not notice the stopping flag.
                while (!stopping && XPending(display) > 0)
                {
                    XNextEvent(display, ev);
                    // Byte 32 holds the extension opcode. The data is fetched last, so an event
                    // skipped here has none to free.
                    if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode || !XGetEventData(display, ev)) continue;
                    var type = *(int*)(ev + 36);
                    var data = *(byte**)(ev + 48);
                    // The 'or' belongs to the pattern, so the null check covers presses and
                    // releases alike.
                    if (type is XiRawButtonPress or XiRawButtonRelease && data is not null)
                    {
                        var button = *(int*)(data + 56);
                        XQueryPointer(display, root, out _, out _, out var x, out var y, out _, out _, out _);
                        events.Enqueue(new ButtonEvent(button, type == XiRawButtonPress, x, y));
                    }
                    // Pairs with the successful XGetEventData above, also for event types that are
                    // not queued.
                    XFreeEventData(display, ev);
                }
                Thread.Sleep(1);
            }
        }
        finally
        {
            NativeMemory.Free(ev);
            XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Passed to libXi by pointer, so the order and types of the fields must match the C struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    /// <summary>
    /// A Window is a C unsigned long, 64 bits on 64-bit Linux, hence ulong here and in the other
    /// imports.
    /// </summary>
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern bool XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
