using System.Globalization;

namespace Choovo;

/// <summary>Frame times measured between frames in the window (the first second is warm-up), for
/// <c>--stats</c>. Kept as a histogram of tenths of a millisecond, so that a run of hours measures in the
/// same few kilobytes as a run of seconds: a list of every frame's time grew by half a megabyte every
/// twenty minutes and showed up in the very memory figures printed beside it.</summary>
public sealed class FrameStats
{
    const double Bucket = 0.1;
    readonly int[] counts = new int[20_000];
    readonly System.Diagnostics.Stopwatch clock;
    double last = -1, sum, max;
    int count, slow;

    /// <summary>Measures from now; <paramref name="warmUpMs"/> of frames are not counted.</summary>
    public FrameStats(double warmUpMs = 1000) { WarmUpMs = warmUpMs; clock = System.Diagnostics.Stopwatch.StartNew(); }

    public double WarmUpMs { get; }
    public int Count => count;

    public void Tick() => Tick(clock.Elapsed.TotalMilliseconds);

    /// <summary>A frame ended at <paramref name="nowMs"/>.</summary>
    public void Tick(double nowMs)
    {
        if (last >= 0 && nowMs > WarmUpMs) Add(nowMs - last);
        last = nowMs;
    }

    void Add(double ms)
    {
        count++;
        sum += ms;
        max = Math.Max(max, ms);
        if (ms > 1000.0 / 55) slow++;
        counts[Math.Clamp((int)Math.Ceiling(ms / Bucket), 0, counts.Length - 1)]++;
    }

    /// <summary>The time at or under which <paramref name="fraction"/> of the frames ended, to a tenth of a
    /// millisecond (rounded up); the longest frame when beyond the histogram.</summary>
    public double Percentile(double fraction)
    {
        if (count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(count * fraction)), seen = 0;
        for (int i = 0; i < counts.Length - 1; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Min(i * Bucket, max);
        }
        return max;
    }

    public string Line(string memory)
    {
        if (count == 0) return $"stats: too short to measure; {memory}";
        return string.Create(CultureInfo.InvariantCulture,
            $"stats: frames {count} fps {1000 / (sum / count):0.0} p99-ms {Percentile(0.99):0.0} max-ms {max:0.0} slower-than-55fps {slow} ") + memory;
    }
}
