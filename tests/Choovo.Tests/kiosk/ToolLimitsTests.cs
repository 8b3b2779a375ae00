using System.Diagnostics;
using Choovo.Kiosk;
using Control_Panel;
using Xunit.Abstractions;

namespace Choovo.Tests.Kiosk;

/// <summary>Kiosk tools that misbehave for real: one that prints without end, one that leaves a child
/// behind. The tools are stand-in scripts on the test's own search path, so nothing else can be started.</summary>
public sealed class ToolLimitsTests : IDisposable
{
    readonly string bin = Directory.CreateTempSubdirectory("choovo-tools").FullName;
    readonly ITestOutputHelper output;

    public ToolLimitsTests(ITestOutputHelper output) { this.output = output; }

    public void Dispose()
    {
        // Whatever a failed test left running goes with the folder.
        foreach (var f in Directory.Exists(bin) ? Directory.GetFiles(bin, "*.pid") : Array.Empty<string>())
            if (int.TryParse(File.ReadAllText(f).Trim(), out var pid) && Alive(pid)) try { Process.GetProcessById(pid).Kill(); } catch { }
        try { Directory.Delete(bin, true); } catch { }
    }

    void Tool(string body)
    {
        var path = Path.Combine(bin, "fake-filter");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    KioskApp App(int timeoutSeconds)
    {
        var k = new KioskApp(KioskApp.Linux, scene: null, settings: s => s.KioskCommands = new CommandTable
        {
            GetExclusions = new[] { "fake-filter", "list" },
            AddExclusion = new[] { "fake-filter", "exclude" },
            TimeoutSeconds = timeoutSeconds,
        });
        KioskSetup.Processes = new SystemProcessStarter { SearchPath = new[] { bin } };
        return k;
    }

    /// <summary>Running, and not a zombie waiting for its new parent to reap it.</summary>
    static bool Alive(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (IOException) { return false; }
    }

    [Theory]
    [InlineData("exec yes session", "lines")]
    // No line end at all: the "line" itself must not be gathered whole.
    [InlineData("exec cat /dev/zero", "one endless line")]
    public void A_tool_that_prints_without_end_is_stopped_with_about_a_megabyte_kept(string body, string what)
    {
        var marks = Path.Combine(bin, "marks.txt");
        Tool($"echo \"$1\" >> '{marks}'\n" + body);
        var k = App(timeoutSeconds: 60);
        var cv = new GameObject("cv").AddComponent<ChangeVolume>();
        long before = GC.GetTotalMemory(true);
        var sw = Stopwatch.StartNew();
        cv.CheckUWFException();
        sw.Stop();
        long kept = cv.outputList.Sum(l => (long)l.Length);
        long grown = GC.GetTotalMemory(false) - before;
        output.WriteLine($"{what}: {cv.outputList.Count} lines, {kept / 1024} K characters kept, heap +{grown / (1024 * 1024)} MB, stopped after {sw.Elapsed.TotalSeconds:0.00} s");
        Assert.InRange(kept, 1, 1 << 20);
        Assert.True(grown < 64L << 20, $"the heap grew by {grown / (1024 * 1024)} MB");
        Assert.Contains(k.App.Log, m => m.Contains("printed more than"));
        // What it printed is not an answer: no exclusion, whatever the lines said.
        Assert.Equal(new[] { "list" }, File.ReadAllLines(marks));
        Assert.DoesNotContain(Process.GetProcessesByName("yes"), p => p.Parent() == Environment.ProcessId);
    }

    [Theory]
    // The tool ends at once, its child holds the output open.
    [InlineData("sleep 300 & echo $! > '{pid}'; exit 0")]
    // The tool hangs, and so does its child.
    [InlineData("sleep 300 & echo $! > '{pid}'; sleep 300")]
    public void A_tool_stopped_at_the_timeout_takes_its_background_child_with_it(string body)
    {
        var pidFile = Path.Combine(bin, "child.pid");
        Tool(body.Replace("{pid}", pidFile));
        var k = App(timeoutSeconds: 1);
        new GameObject("cv").AddComponent<ChangeVolume>().CheckUWFException();
        Assert.Contains(k.App.Log, m => m.Contains("did not end within 1 s"));
        int child = int.Parse(File.ReadAllText(pidFile).Trim());
        var sw = Stopwatch.StartNew();
        while (Alive(child) && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        output.WriteLine($"child {child} {(Alive(child) ? "still running" : "gone")} {sw.ElapsedMilliseconds} ms after the timeout");
        Assert.False(Alive(child), "the tool's background child outlived it");
    }
}

static class ProcessParents
{
    /// <summary>The parent's process id, from /proc (0 when it cannot be read).</summary>
    public static int Parent(this Process p)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException) { return 0; }
    }
}
