namespace Choovo.Tests;

public class FrameStatsTests
{
    // The 99th percentile from the histogram agrees with the one from every frame's time kept and sorted,
    // to the histogram's tenth of a millisecond (rounded up).
    [Theory]
    [InlineData("steady", "16.7", 5000)]
    [InlineData("a few long frames", "16.6 16.8 16.7 16.6 95.3", 3000)]
    [InlineData("one frame in a hundred slow", "16.7x98 40 41", 100)]
    [InlineData("frozen for seconds", "16.7 16.7 4500", 30)]
    [InlineData("a single frame", "20", 1)]
    public void The_slow_frames_come_out_as_from_every_frame_kept(string name, string spec, int frames)
    {
        // "16.7x98 40" is 98 frames of 16.7 ms, then one of 40; the pattern repeats.
        var pattern = spec.Split(' ').SelectMany(p => p.Split('x') is [var ms, var n]
            ? Enumerable.Repeat(double.Parse(ms, System.Globalization.CultureInfo.InvariantCulture), int.Parse(n))
            : new[] { double.Parse(p, System.Globalization.CultureInfo.InvariantCulture) }).ToArray();
        var stats = new FrameStats(warmUpMs: 100);
        var times = new List<double>();
        double t = 0;
        stats.Tick(t);
        // The first second's frames (here a tenth of it) do not count: a slow warm-up frame is ignored.
        t += 90; stats.Tick(t);
        for (int i = 0; i < frames; i++)
        {
            double d = pattern[i % pattern.Length];
            t += d; stats.Tick(t); times.Add(d);
        }
        times.Sort();
        double expected = times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.99) - 1)];
        Assert.True(stats.Count == frames, name);
        Assert.InRange(stats.Percentile(0.99), expected - 1e-9, expected + 0.1 + 1e-9);
        var line = stats.Line("memory");
        Assert.Contains($"frames {frames} ", line);
        Assert.Contains(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"max-ms {times[^1]:0.0} "), line);
        Assert.Contains($"slower-than-55fps {times.Count(x => x > 1000.0 / 55)} ", line);
    }

    [Fact]
    public void A_run_too_short_to_measure_says_so()
    {
        var stats = new FrameStats(warmUpMs: 1000);
        stats.Tick(0); stats.Tick(500);
        Assert.StartsWith("stats: too short to measure; rss", stats.Line("rss"));
    }
}
