using System.Diagnostics;

namespace Choovo.Tests.Smoke;

/// <summary>A test that needs a real display; skipped, with the reason shown, where there is none. Its body
/// may skip itself too (<see cref="Skip.If"/>, <see cref="Needs"/>) when something else it needs is missing.</summary>
public sealed class DisplayFactAttribute : SkippableFactAttribute
{
    public DisplayFactAttribute() { Skip = Needs.DisplayMissing; }
}

/// <summary>A table of cases that each need a real display; skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : SkippableTheoryAttribute
{
    public DisplayTheoryAttribute() { Skip = Needs.DisplayMissing; }
}

/// <summary>What a test needs of the machine: each check reports the test as skipped, with its reason,
/// where the thing is missing, never as passed.</summary>
public static class Needs
{
    /// <summary>Why no window can be shown here, or null.</summary>
    public static string DisplayMissing =>
        !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" to render real frames." : null;

    public static void Linux(string why) => Skip.IfNot(OperatingSystem.IsLinux(), "Linux only: " + why);

    /// <summary>A program this test starts; skipped when it is not installed.</summary>
    public static string Tool(string path, string package)
    {
        Skip.IfNot(File.Exists(path), $"{path} is not installed (Debian package {package})");
        return path;
    }
}

/// <summary>Starts the real program in a window, in a child process (a crash in the graphics driver
/// cannot take the test run with it), and looks at what it drew.</summary>
public class WindowSmokeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-smoke").FullName;

    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    (int exit, string output) RunGame(string script, params string[] extra) => RunGameIn("data", null, script, extra);

    (int exit, string output) RunGameIn(string data, Dictionary<string, string> env, string script, params string[] extra)
    {
        var scriptPath = Path.Combine(dir, data + ".auto");
        File.WriteAllText(scriptPath, script);
        using var p = ChildProgram.App(dir, env, new[] { "--data", Path.Combine(dir, data), "--seed", "1", "--autoplay", scriptPath }.Concat(extra).ToArray());
        int exit = p.Finish(TimeSpan.FromSeconds(90), "the game's script");
        return (exit, p.Output);
    }

    /// <summary>Frames drawn only where something changed (and from the static layer) show what frames
    /// drawn whole, every item every frame, show: the same play, the same moments, compared pixel by
    /// pixel. Blending into the layer may round a few pixels one level apart, no more.</summary>
    [DisplayTheory]
    [InlineData("Memory")]
    [InlineData("Assembly")]
    public void FramesDrawnInPartShowWhatFramesDrawnWholeShow(string scene)
    {
        string Script(string tag) => $"wait 1.5\nshot {dir}/{tag}-1.png\ntap 400 300\nwait 0.5\ntap 900 520\nwait 0.3\nshot {dir}/{tag}-2.png\n"
            + $"down 300 500\nmove 700 450 0.5\nshot {dir}/{tag}-3.png\nmove 950 430 0.3\nup\nwait 1\nshot {dir}/{tag}-4.png\nwait 5\nshot {dir}/{tag}-5.png\n";
        var (exit, output) = RunGameIn("part", null, Script("part"), "--scene", scene, "--stats");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var whole = new Dictionary<string, string> { ["CHOOVO_PARTIAL_FRAMES"] = "off", ["CHOOVO_STATIC_LAYER"] = "off" };
        var (exit2, output2) = RunGameIn("whole", whole, Script("whole"), "--scene", scene, "--stats");
        Assert.True(exit2 == 0, $"exit {exit2}: {output2}");
        Assert.Matches(@"drawn \d+ partial 0 ", output2);
        // Where the display can take part of a window (software GL does), most frames were drawn in part.
        var partial = System.Text.RegularExpressions.Regex.Match(output, @"drawn (\d+) partial (\d+) ");
        Assert.True(partial.Success, output);
        Assert.True(int.Parse(partial.Groups[2].Value) > 0, "no frame was drawn in part: " + partial.Value);

        for (int i = 1; i <= 5; i++)
        {
            var a = PngCodec.DecodeRgba(File.ReadAllBytes(Path.Combine(dir, $"part-{i}.png")), out int w, out int h);
            var b = PngCodec.DecodeRgba(File.ReadAllBytes(Path.Combine(dir, $"whole-{i}.png")), out int w2, out int h2);
            Assert.Equal((w, h), (w2, h2));
            int differ = 0, worst = 0;
            for (int k = 0; k < a.Length; k += 4)
            {
                int d = Math.Max(Math.Abs(a[k] - b[k]), Math.Max(Math.Abs(a[k + 1] - b[k + 1]), Math.Abs(a[k + 2] - b[k + 2])));
                if (d > 0) { differ++; worst = Math.Max(worst, d); }
            }
            Assert.True(worst <= 1 && differ <= 200, $"{scene}, moment {i}: {differ} pixels differ, by up to {worst}");
        }
    }

    [DisplayFact]
    public void TrainMenuRendersAColourfulFrame()
    {
        var shot = Path.Combine(dir, "menu.png");
        var (exit, output) = RunGame($"wait 0.5\nshot {shot}\nexpect-scene TrainMenu\n");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(File.Exists(shot), "no screenshot was written: " + output);

        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(shot), out int w, out int h);
        Assert.Equal((1280, 720), (w, h));
        var colours = new HashSet<int>();
        int skyish = 0;
        for (int i = 0; i < rgba.Length; i += 4 * 7)
        {
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            if (rgba[i + 2] > 200 && rgba[i] < 190) skyish++;
        }
        // A blank, black or single-colour frame has a handful of colours; the menu has hundreds.
        Assert.True(colours.Count > 300, $"only {colours.Count} colours");
        Assert.True(skyish > rgba.Length / 4 / 7 / 10, "no sky in the top of the frame");

        // The globe (top left, about 82 px across its radius at this size) is lit from the upper left:
        // its upper-left quarter clearly brighter than its lower-right one, and neither black.
        double Brightness(int sx, int sy)
        {
            double sum = 0; int n = 0;
            for (int dy = 8; dy < 60; dy += 3)
                for (int dx = 8; dx < 60; dx += 3)
                {
                    if (dx * dx + dy * dy > 70 * 70) continue;
                    int i = 4 * ((129 + sy * dy) * w + 179 + sx * dx);
                    sum += rgba[i] + rgba[i + 1] + rgba[i + 2]; n++;
                }
            return sum / n / 3;
        }
        double lit = Brightness(-1, -1), shaded = Brightness(1, 1);
        Assert.True(shaded > 40 && lit > shaded * 1.2, $"the globe is not lit from the upper left: {lit:0} against {shaded:0}");
    }

    [DisplayFact]
    public void AFirstSceneIsLaidOutForTheWindowItOpensIn()
    {
        // Built before the window's size was read, the memory game was laid out for 1280x720 and its hive
        // hung beyond the right edge of a 4:3 window.
        var shot = Path.Combine(dir, "memory.png");
        var (exit, output) = RunGame($"wait 1\nshot {shot}\nexpect-scene Memory\n", "--scene", "Memory", "--size", "1024x768");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(shot), out int w, out int h);
        Assert.Equal((1024, 768), (w, h));
        int honey = 0;
        for (int y = 0; y < h / 3; y++)
            for (int x = w * 3 / 4; x < w; x++)
            {
                int i = 4 * (y * w + x);
                if (rgba[i] > 215 && rgba[i + 1] is > 140 and < 225 && rgba[i + 2] < 110) honey++;
            }
        Assert.True(honey > 2000, $"the hive is not in the top right corner ({honey} honey pixels)");
    }

    [DisplayFact]
    public void ATapOnACarriageOpensItsGameInTheWindow()
    {
        var (exit, output) = RunGame("wait 0.3\ntap 640 380\nwait 3\nexpect-scene Assembly\ntap 70 70\nwait 3\nexpect-scene TrainMenu\n");
        Assert.True(exit == 0, $"exit {exit}: {output}");
    }

    [DisplayFact]
    public void TheFontsAGameLoadedAreLetGoBackOnTheTrain()
    {
        // Counting is the fourth carriage: three drags of one carriage each, then a tap on it, a little play
        // (its numbers come in a large font that pops), and the back arrow.
        var play = string.Concat(new[] { "400 300", "640 420", "900 300", "439 164", "1140 360" }.Select(p => $"tap {p}\nwait 0.4\n"));
        var (exit, output) = RunGame("wait 1\nmemory start\n" + MemoryLines.DragOn(3) + "tap 640 380\nwait 2.5\nexpect-scene Counting\n" + play
            + "memory playing\ntap 70 70\nwait 3\nexpect-scene TrainMenu\nmemory back\n");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        int Fonts(string label) => MemoryLines.Figure(output, label, "fonts");
        Assert.True(Fonts("playing") > Fonts("start"), output);
        Assert.Equal(Fonts("start"), Fonts("back"));
    }

    [Fact]
    public void AnUnknownSceneListsTheKnownOnesAndExitsWithTwo()
    {
        var (exit, output) = RunGame("quit\n", "--scene", "Nowhere");
        Assert.Equal(2, exit);
        Assert.Contains("TrainMenu", output);
    }
}
