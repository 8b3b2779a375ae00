using System.Globalization;

namespace Choovo;

/// <summary>The memory figures that <c>--stats</c> and the autoplay's <c>memory</c> line print: resident
/// now and at its peak, the managed heap (and its large arrays, its pinned arrays, and the free space between its
/// objects), and the pictures held by the graphics device.</summary>
public static class MemoryReport
{
    /// <summary>With <paramref name="fonts"/> and <paramref name="sounds"/> (zero or more), also the fonts loaded
    /// and the sounds whose copies the sound device holds.</summary>
    public static string Line(long textureBytes, int fonts = -1, int sounds = -1)
    {
        var held = fonts >= 0 ? string.Create(CultureInfo.InvariantCulture, $" fonts {fonts} sounds {sounds}") : "";
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"rss-mb {Mb(p.WorkingSet64):0.0} peak-rss-mb {Mb(p.PeakWorkingSet64):0.0} managed-heap-mb {Mb(gc.HeapSizeBytes):0.0} managed-committed-mb {Mb(gc.TotalCommittedBytes):0.0} texture-mb {Mb(textureBytes):0.0} allocated-mb {Mb(GC.GetTotalAllocatedBytes()):0.0} collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} large-heap-mb {Mb(gc.GenerationInfo[3].SizeAfterBytes):0.0} pinned-heap-mb {Mb(gc.GenerationInfo[4].SizeAfterBytes):0.0} fragmented-mb {Mb(gc.FragmentedBytes):0.0}") + held;
    }

    static double Mb(long bytes) => bytes / 1048576.0;
}
