using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// The window's GL context lent to another thread and taken back: on Linux under X11 (GLX) the
/// context current on the calling thread is released there, made current on the other thread,
/// released again and made current once more here. The window library never learns of it: when
/// it is back, the same context is current on the same thread with the same drawable, as before.
/// Null where that cannot be done (no GLX, no current context): the caller then keeps its GL work
/// on its own thread.
/// </summary>
internal sealed unsafe class GlContextHandoff
{
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint, int> _makeCurrent;
    private readonly nint _display, _drawable, _context;

    private GlContextHandoff(delegate* unmanaged[Cdecl]<nint, nint, nint, int> makeCurrent, nint display, nint drawable, nint context)
    {
        _makeCurrent = makeCurrent;
        _display = display;
        _drawable = drawable;
        _context = context;
    }

    /// <summary>The context current on this thread, released from it; null (and still current here) where it cannot be lent.</summary>
    public static GlContextHandoff? Release()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out nint getContext)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out nint getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out nint getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXMakeCurrent", out nint makeCurrent))
            return null;
        nint context = ((delegate* unmanaged[Cdecl]<nint>)getContext)();
        nint display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        nint drawable = ((delegate* unmanaged[Cdecl]<nint>)getDrawable)();
        if (context == 0 || display == 0 || drawable == 0) return null;
        var handoff = new GlContextHandoff((delegate* unmanaged[Cdecl]<nint, nint, nint, int>)makeCurrent, display, drawable, context);
        return handoff.Drop() ? handoff : null;
    }

    /// <summary>Makes the context current on the calling thread; false if GL refused.</summary>
    public bool Take() => _makeCurrent(_display, _drawable, _context) != 0;

    /// <summary>Makes no context current on the calling thread (it held this one); false if GL refused.</summary>
    public bool Drop() => _makeCurrent(_display, 0, 0) != 0;
}
