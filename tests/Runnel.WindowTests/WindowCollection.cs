using System.Runtime.InteropServices;

namespace Runnel.Tests.Desktop;

/// <summary>
/// Tests that open a raylib window run one at a time: raylib has one window per process. They share one held
/// connection to the X display (see <see cref="DisplayHold"/>).
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>;

/// <summary>
/// A connection to the X display, held while the window tests run. An X server started without -noreset (a virtual
/// display often is) resets whenever its last client leaves, and refuses the clients that connect meanwhile; with
/// windows and game processes opening and closing one after the other, and other programs on the same display, a
/// window then fails to open at random and raylib takes the test process down with it. While this connection is
/// held the server always has a client and never resets. Nothing is held without an X display.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    readonly IntPtr _display;

    public DisplayHold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            // The first try may itself meet a reset under way: a few more, a moment apart.
            for (int i = 0; i < 50 && _display == IntPtr.Zero; i++)
            {
                _display = XOpenDisplay(IntPtr.Zero);
                if (_display == IntPtr.Zero) Thread.Sleep(100);
            }
        }
        catch (DllNotFoundException) { }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
