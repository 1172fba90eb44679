using System.Runtime.InteropServices;

namespace Doubleroll.Engine.Hosting;

/// <summary>
/// Whether a window can open, asked before the window library tries: on Linux it talks to an X11
/// server (a Wayland session through XWayland, which sets DISPLAY) with OpenGL through GLX, and
/// when it cannot reach them it goes on with no GL context and the process dies in native code.
/// So the probe opens the display itself (libX11's XOpenDisplay) and asks it for GLX; a few
/// milliseconds. A display that answers stays open for the process's life: an X server resets
/// itself when its last client leaves, and a window opened during that reset fails (as it would
/// under xvfb-run, whose server has no other client). Elsewhere it answers that a window can open.
/// </summary>
public static class DisplayProbe
{
    private static readonly object s_lock = new();
    private static string? s_openDisplay;

    /// <summary>
    /// Null when a window can open (as far as the display and GLX tell); otherwise why not, one
    /// short clause ("no display: DISPLAY is not set"). Any thread; never throws.
    /// </summary>
    public static string? WhyNoWindow() =>
        OperatingSystem.IsLinux() ? WhyNoX11Window(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) : null;

    internal static string? WhyNoX11Window(string? display, string? wayland)
    {
        lock (s_lock)
        {
            if (display is not null && display == s_openDisplay) return null;
            var why = Probe(display, wayland, out bool keep);
            if (keep) s_openDisplay = display;
            return why;
        }
    }

    private static unsafe string? Probe(string? display, string? wayland, out bool keep)
    {
        keep = false;
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"no X11 display: the window needs X11 (XWayland) and only WAYLAND_DISPLAY={wayland} is set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "no X11 client library (libX11.so.6) to reach the display";
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            nint dpy;
            fixed (byte* p = name) dpy = open(p);
            if (dpy == 0) return $"cannot open the display {display}";
            keep = HasGlx(dpy);
            if (keep) return null;
            close(dpy);
            return $"the display {display} offers no OpenGL (GLX)";
        }
        catch (EntryPointNotFoundException)
        {
            return "the X11 client library lacks XOpenDisplay";
        }
        finally
        {
            if (!keep) NativeLibrary.Free(x11);
        }
    }

    // Asks the display for the GLX extension through the GL library the window library loads.
    private static unsafe bool HasGlx(nint dpy)
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return false;
            int error, ev;
            return ((delegate* unmanaged<nint, int*, int*, int>)query)(dpy, &error, &ev) != 0;
        }
        finally
        {
            NativeLibrary.Free(gl);
        }
    }
}
