using System.Diagnostics;
using System.Globalization;
using Choovo.FeedServer;
using Choovo.Tests.Promo;

namespace Choovo.Tests.Smoke;

/// <summary>The real program, in a window, against hostile input from outside: a drawings folder of huge
/// pictures, a picture that inflates without end and a named pipe, and feeds from a real local server that
/// list tens of thousands of entries or pictures of 2048 a side. It prints what each costs against the
/// same page fed plainly; the memory must stay near it.</summary>
public class OutsideInputWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-outside").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    (int exit, string output) Run(string data, string script, params string[] extra)
    {
        var scriptPath = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".auto");
        File.WriteAllText(scriptPath, script);
        // A picture cache of each run's own: both start cold, so that their memory compares.
        using var p = ChildProgram.App(data, null, new[] { "--data", data, "--seed", "5", "--stats", "--autoplay", scriptPath }.Concat(extra).ToArray());
        int exit = p.Finish(TimeSpan.FromSeconds(120), "the game's script");
        return (exit, p.Stdout + p.Stderr);
    }

    /// <summary>The number after <paramref name="name"/> on the first line starting with <paramref name="start"/>.</summary>
    static double Figure(string output, string start, string name)
    {
        var line = output.Split('\n').First(l => l.StartsWith(start));
        var words = line.Trim().Split(' ');
        return double.Parse(words[Array.IndexOf(words, name) + 1], CultureInfo.InvariantCulture);
    }

    [DisplayFact]
    public void The_drawing_chooser_opens_on_huge_pictures_a_bomb_and_a_pipe_within_a_card_rows_memory()
    {
        var clean = Path.Combine(dir, "clean");
        var hostile = Path.Combine(dir, "hostile");
        var folder = Directory.CreateDirectory(Path.Combine(hostile, Choovo.Games.Drawing.Gallery.FolderName)).FullName;
        var huge = PngMaker.Quarters(8192, 8192);
        for (int i = 0; i < 5; i++)
        {
            var f = Path.Combine(folder, $"drawing 2026-01-0{i + 1} 10.00.00.png");
            File.WriteAllBytes(f, huge);
            File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(-10 - i));
        }
        File.WriteAllBytes(Path.Combine(folder, "drawing 2026-01-08 10.00.00.png"), PngMaker.Bomb(64, 64, 1500L << 20));
        File.SetLastWriteTimeUtc(Path.Combine(folder, "drawing 2026-01-08 10.00.00.png"), DateTime.UtcNow.AddMinutes(-20));
        if (OperatingSystem.IsLinux())
            using (var mk = Process.Start("mkfifo", new[] { Path.Combine(folder, "drawing 2026-01-09 10.00.00.png") })) mk.WaitForExit();

        var shot = Path.Combine(dir, "chooser.png");
        const string Script = "wait 5\nmemory chooser\nshot {0}\nwait 0.3\n";
        var (e0, plain) = Run(clean, string.Format(Script, Path.Combine(dir, "clean.png")), "--scene", "Drawing");
        var (e1, output) = Run(hostile, string.Format(Script, shot), "--scene", "Drawing");
        Assert.True(e0 == 0, plain);
        Assert.True(e1 == 0, output);
        double before = Figure(plain, "memory chooser", "peak-rss-mb"), after = Figure(output, "memory chooser", "peak-rss-mb");
        Console.WriteLine($"Drawing chooser, peak resident: {before:0.0} MB with no drawings, {after:0.0} MB with five 8192 x 8192 drawings, " +
                          $"a 1.5 GB bomb and a pipe ({after - before:+0.0;-0.0} MB); longest frame {Figure(plain, "stats:", "max-ms"):0} ms against {Figure(output, "stats:", "max-ms"):0} ms");
        Assert.True(after - before < 100, $"{after - before:0.0} MB above a clean folder");

        // Five cards, the right way up: the quarters' red at the top left of the first.
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(shot), out int w, out _);
        var c = (100 * w + 215) * 4; // inside the first card's picture, near its top-left corner
        Assert.True(rgba[c] > 180 && rgba[c + 1] < 90 && rgba[c + 2] < 90, $"not red at the first card's top left: {rgba[c]},{rgba[c + 1]},{rgba[c + 2]}");
    }

    [DisplayFact]
    public void The_grown_ups_page_on_hostile_feeds_keeps_near_a_two_game_pages_memory()
    {
        using var plain = new LoopbackServer();
        plain.Text("/games.xml", PromoFx.Feed(PromoFx.GameXml("A", icon: "a.png"), PromoFx.GameXml("B", icon: "b.png")));
        plain.Bytes("/a.png", PromoFx.Png(256, 256, 200, 60, 60), "image/png").Bytes("/b.png", PromoFx.Png(256, 256, 60, 60, 200), "image/png");
        plain.Text("/Icons.xml", "<icons><a>a.png</a><b>b.png</b></icons>");

        // 200 games with 2048 × 2048 icons, and an icon list of 60,000 names.
        using var big = new LoopbackServer();
        big.Text("/games.xml", HostileFeeds.BigIconGames(200)).Text("/Icons.xml", HostileFeeds.ManyIcons(60_000));
        var icons = Enumerable.Range(0, 4).Select(i => HostileFeeds.BigIcon(i)).ToArray();
        big.Otherwise((path, r) => { r.ContentType = "image/png"; r.OutputStream.Write(icons[path.Length % icons.Length]); });

        // A megabyte of tiny games.
        using var tiny = new LoopbackServer();
        tiny.Text("/games.xml", HostileFeeds.TinyEntries());

        // The gate (3 x 2 with this seed), then the strip dragged up a long way and back.
        const string Script = "wait 1.5\ntap 744 386\nwait 1.5\n" +
            "down 640 600\nmove 640 120 0.8\nup\nwait 0.6\ndown 640 600\nmove 640 120 0.8\nup\nwait 0.6\n" +
            "down 640 600\nmove 640 100 0.3\nup\nwait 0.4\ndown 640 600\nmove 640 100 0.3\nup\nwait 0.4\n" +
            "down 640 150\nmove 640 650 0.6\nup\nwait 1.5\nmemory page\nshot {0}\nwait 0.3\n";
        var runs = new (string name, LoopbackServer server)[] { ("two games", plain), ("200 games with 2048 x 2048 icons and 60,000 icon names", big), ("40,000 tiny games", tiny) }
            .Select(r =>
            {
                var (exit, output) = Run(Path.Combine(dir, "data-" + r.name.Length), string.Format(Script, Path.Combine(dir, $"page-{r.name.Length}.png")),
                    "--scene", "MoreGames", "--feeds", r.server.Base);
                Assert.True(exit == 0, output);
                return (r.name, peak: Figure(output, "memory page", "peak-rss-mb"), p99: Figure(output, "stats:", "p99-ms"), r.server);
            }).ToList();
        foreach (var r in runs)
            Console.WriteLine($"Grown-ups' page, {r.name}: peak resident {r.peak:0.0} MB ({r.peak - runs[0].peak:+0.0;-0.0} MB), p99 frame {r.p99:0.0} ms");
        Assert.All(runs, r => Assert.True(r.peak - runs[0].peak < 60, $"{r.name}: {r.peak - runs[0].peak:0.0} MB above two games"));
        Assert.InRange(big.CountStartingWith("/p"), 0, FlipPanel.MaxIcons); // none where the machine has no network
        Assert.InRange(big.CountStartingWith("/big/"), 1, 60); // what the drags brought near the view, not 200
    }
}
