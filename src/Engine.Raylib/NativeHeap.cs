using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>The C heap that the window library and the GL driver allocate from (software GL keeps every
/// texture there). The GNU C library raises its threshold for mapping large blocks each time one is
/// freed, after which pictures of a few hundred kilobytes come from the main heap and leave holes in it
/// when freed, so that the resident memory creeps up with every game visited. A fixed threshold keeps
/// large blocks mapped (given back when freed), and <see cref="Trim"/> returns free heap pages.</summary>
public static class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;

    [DllImport("libc", EntryPoint = "mallopt")] static extern int MallOpt(int param, int value);
    [DllImport("libc", EntryPoint = "malloc_trim")] static extern int MallocTrim(nuint pad);

    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Call first thing, before any thread of the program's own starts. The C library gives every
    /// new thread a heap of its own (up to eight per core), and the partly used pages left in those of the
    /// worker, sound and driver threads made the resident memory creep up over a long run, visit after
    /// visit, where a trim does not reach. New threads share the heaps that exist already; what they
    /// allocate natively is small (the painting itself is in managed arrays), and the first frame comes no
    /// later for it.</summary>
    public static void ShareHeapsBetweenThreads() => Try(() => MallOpt(M_ARENA_MAX, 1));

    /// <summary>Call before the window opens.</summary>
    public static void KeepLargeBlocksMapped()
    {
        Try(() =>
        {
            MallOpt(M_MMAP_THRESHOLD, 128 * 1024);
            MallOpt(M_TRIM_THRESHOLD, 1024 * 1024);
        });
    }

    /// <summary>Gives the free pages of the C heap back to the system (a few milliseconds; call while
    /// nothing moves on screen).</summary>
    public static void Trim() => Try(() => MallocTrim(0));

    static void Try(Action call)
    {
        if (unavailable) return;
        // Another C library (musl) has neither call: then there is nothing to tune.
        try { call(); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }
}
