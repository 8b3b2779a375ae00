using System.Globalization;

namespace Choovo;

/// <summary>The memory figures that <c>--stats</c> and the autoplay's <c>memory</c> line print: resident
/// now and at its peak, the managed heap, and the pictures held by the graphics device.</summary>
public static class MemoryReport
{
    public static string Line(long textureBytes)
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"rss-mb {Mb(p.WorkingSet64):0.0} peak-rss-mb {Mb(p.PeakWorkingSet64):0.0} managed-heap-mb {Mb(gc.HeapSizeBytes):0.0} managed-committed-mb {Mb(gc.TotalCommittedBytes):0.0} texture-mb {Mb(textureBytes):0.0} allocated-mb {Mb(GC.GetTotalAllocatedBytes()):0.0} collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }

    static double Mb(long bytes) => bytes / 1048576.0;
}
