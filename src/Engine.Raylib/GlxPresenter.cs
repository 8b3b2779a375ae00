using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>Shows frames with the display's copy of a part of the window's back buffer
/// (GLX_MESA_copy_sub_buffer, which Mesa's drivers, software GL among them, offer) instead of swapping
/// buffers: the back buffer then keeps the last frame as it was, so a frame need draw only what changed,
/// and only that part goes to the display. Without the extension (another driver, no X) frames are swapped
/// and drawn whole.</summary>
internal sealed class GlxPresenter
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void CopySubBuffer(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libGL.so.1")] static extern IntPtr glXGetCurrentDrawable();
    [DllImport("libGL.so.1")] static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);
    [DllImport("libGL.so.1")] static extern IntPtr glXGetProcAddress(string name);

    CopySubBuffer copy;
    bool looked;

    /// <summary>Whether frames are shown this way (asked once, with the window's context current).</summary>
    public bool Ready
    {
        get
        {
            if (!looked) { looked = true; copy = Find(); }
            return copy != null;
        }
    }

    /// <summary>Off for everyone (CHOOVO_PARTIAL_FRAMES=off, to compare pictures and costs), or unavailable.</summary>
    static CopySubBuffer Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Environment.GetEnvironmentVariable("CHOOVO_PARTIAL_FRAMES") == "off") return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == IntPtr.Zero) return null;
            var names = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, 0)) ?? "";
            if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var fn = glXGetProcAddress("glXCopySubBufferMESA");
            return fn == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<CopySubBuffer>(fn);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Shows the whole back buffer, or the given parts of it (top-left pixel boxes).</summary>
    public void Present(List<DamageBox> boxes, bool whole, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        if (whole) { copy(display, drawable, 0, 0, width, height); return; }
        // The display's rows count from the bottom.
        foreach (var b in boxes) copy(display, drawable, b.X, height - b.Y - b.H, b.W, b.H);
    }
}
