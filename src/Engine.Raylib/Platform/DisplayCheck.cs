using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Platform;

/// <summary>
/// Asks, before the window library is asked for a window, whether the display will give one an
/// OpenGL context. The window library carries on into GL calls after its platform failed to
/// start, which ends the process with a segmentation fault that no retry can avoid; so the same
/// questions are asked here first, through libX11 and the GLX entry points of libGL (loaded by
/// hand, so a missing library is an answer too), with an X error handler that only counts: a
/// refusing display gives a sentence, never a crash.
/// <para>Keep the check until the window is open: its connection is then the display's only
/// client, and an X server resets itself when its last client leaves, refusing connections for
/// a moment, so closing it first would make the window's own connection fail.</para>
/// </summary>
public sealed unsafe class DisplayCheck : IDisposable
{
    public const string Advice = "run the game on a desktop, or under xvfb-run";

    const int GLX_RGBA_BIT = 0x1, GLX_WINDOW_BIT = 0x1, GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10;
    const int GLX_DRAWABLE_TYPE = 0x8010, GLX_RENDER_TYPE = 0x8011, GLX_RGBA_TYPE = 0x8014;

    static int xErrors;

    nint display;
    delegate* unmanaged[Cdecl]<nint, int> closeDisplay;

    DisplayCheck(string? problem) { Problem = problem; }

    /// <summary>Null when a window with an OpenGL context can be opened; otherwise the one line
    /// that says why not and what to do.</summary>
    public string? Problem { get; }

    /// <summary>Closes the check's connection to the display.</summary>
    public void Dispose()
    {
        if (display == 0) return;
        closeDisplay(display);
        display = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnXError(nint display, nint errorEvent)
    {
        Interlocked.Increment(ref xErrors);
        return 0;
    }

    /// <summary>Asks the display named by the environment.</summary>
    public static DisplayCheck Run()
    {
        var check = new DisplayCheck(null);
        string? problem = Ask(ref check.display, ref check.closeDisplay);
        if (problem == null) return check;
        check.Dispose();
        return new DisplayCheck(problem);
    }

    static string? Ask(ref nint dpy, ref delegate* unmanaged[Cdecl]<nint, int> closeDisplay)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland)
                ? $"no display: {Advice} (DISPLAY and WAYLAND_DISPLAY are not set)"
                : $"no X display: the window is drawn through X11 and DISPLAY is not set (WAYLAND_DISPLAY is '{wayland}'): start XWayland, or {Advice}";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return $"no display: libX11 is not installed ({Advice})";
        var openDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var defaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var setErrorHandler = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFree");

        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        // A server resetting after its last client left refuses connections for a moment.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            fixed (byte* p = name) dpy = openDisplay(p);
            if (dpy != 0) break;
            Thread.Sleep(250);
        }
        if (dpy == 0) return $"no display: '{display}' cannot be reached ({Advice})";

        nint previous = setErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnXError);
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                return $"the display '{display}' cannot be drawn on: libGL is not installed (install the Mesa drivers, or {Advice})";
            if (!TryExport(gl, "glXQueryExtension", out var queryExtension) || !TryExport(gl, "glXQueryVersion", out var queryVersion)
                || !TryExport(gl, "glXChooseFBConfig", out var chooseConfig) || !TryExport(gl, "glXCreateNewContext", out var createContext)
                || !TryExport(gl, "glXDestroyContext", out var destroyContext))
                return $"the display '{display}' cannot be drawn on: libGL has no GLX entry points ({Advice})";

            int errorBase, eventBase, major, minor;
            if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)queryExtension)(dpy, &errorBase, &eventBase) == 0)
                return $"the display '{display}' refuses OpenGL (it has no GLX extension): {Advice}";
            if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)queryVersion)(dpy, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"the display '{display}' refuses OpenGL (GLX 1.3 or later is needed): {Advice}";

            int* attributes = stackalloc int[]
            {
                GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_DOUBLEBUFFER, 1,
                GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, 0,
            };
            int count = 0;
            nint configs = ((delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint>)chooseConfig)(dpy, defaultScreen(dpy), attributes, &count);
            if (configs == 0 || count < 1)
            {
                if (configs != 0) free(configs);
                return $"the display '{display}' refuses an OpenGL context (no 24-bit double-buffered configuration): {Advice}";
            }
            int errorsBefore = Volatile.Read(ref xErrors);
            nint context = ((delegate* unmanaged[Cdecl]<nint, nint, int, nint, int, nint>)createContext)(dpy, *(nint*)configs, GLX_RGBA_TYPE, 0, 1);
            free(configs);
            sync(dpy, 0);
            // A server that refuses the context may still hand back an id, and say no in an error.
            bool refused = context == 0 || Volatile.Read(ref xErrors) != errorsBefore;
            if (context != 0) ((delegate* unmanaged[Cdecl]<nint, nint, void>)destroyContext)(dpy, context);
            if (refused)
                return $"the display '{display}' refuses an OpenGL context: {Advice}";
            sync(dpy, 0);
            return null;
        }
        finally
        {
            setErrorHandler(previous);
        }
    }

    static bool TryExport(nint library, string name, out nint address) => NativeLibrary.TryGetExport(library, name, out address);
}
