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

    [DllImport("libc", EntryPoint = "madvise")] static extern int MAdvise(nint address, nuint length, int advice);
    const int MADV_DONTNEED = 4;

    /// <summary>The library software GL compiles its shaders with. Loading it and the first frame's few
    /// compilations leave some 50 MB of its code resident (35 MB in an empty window), a third of the
    /// menu's memory, for code that runs again only when a scene draws in a way not seen before.</summary>
    public const string ShaderCompiler = "libLLVM";

    /// <summary>Hands the kernel back the resident code pages of the loaded libraries whose file name
    /// contains <paramref name="library"/>; they are read again from the file (the page cache) at their
    /// next use. Only executable, read-only mappings that no page of was ever written are touched, so
    /// that nothing but unchanged file contents is dropped. Reading the memory map takes 5-10 ms: call it
    /// from a worker thread. Returns the bytes of address space released.</summary>
    public static long ReleaseCodePages(string library)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long released = 0;
        try
        {
            nint start = 0, end = 0;
            bool candidate = false, written = false;
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                if (MappingHeader(line, out var s, out var e, out var perms, out var path))
                {
                    if (candidate && !written) released += Release(start, end);
                    (start, end) = (s, e);
                    candidate = perms == "r-xp" && path.Contains(library, StringComparison.Ordinal);
                    written = false;
                }
                else if (candidate && (line.StartsWith("Private_Dirty:", StringComparison.Ordinal) || line.StartsWith("Anonymous:", StringComparison.Ordinal)) && !line.EndsWith(" 0 kB", StringComparison.Ordinal))
                    written = true;
            }
            if (candidate && !written) released += Release(start, end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or FormatException) { }
        return released;
    }

    static long Release(nint start, nint end) => end > start && MAdvise(start, (nuint)(end - start), MADV_DONTNEED) == 0 ? end - start : 0;

    /// <summary>"7f0c1a200000-7f0c1a400000 r-xp 00019000 fe:00 8888503   /usr/lib/libx.so" (the field
    /// lines that follow each start with a capitalised name).</summary>
    static bool MappingHeader(string line, out nint start, out nint end, out string perms, out string path)
    {
        start = end = 0; perms = path = "";
        if (line.Length == 0 || !char.IsAsciiHexDigitLower(line[0]) && !char.IsAsciiDigit(line[0])) return false;
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        int dash = parts.Length >= 5 ? parts[0].IndexOf('-') : -1;
        if (dash <= 0) return false;
        start = (nint)long.Parse(parts[0].AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber);
        end = (nint)long.Parse(parts[0].AsSpan(dash + 1), System.Globalization.NumberStyles.HexNumber);
        perms = parts[1];
        path = parts.Length == 6 ? parts[5].Trim() : "";
        return true;
    }

    static void Try(Action call)
    {
        if (unavailable) return;
        // Another C library (musl) has neither call: then there is nothing to tune.
        try { call(); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }
}
