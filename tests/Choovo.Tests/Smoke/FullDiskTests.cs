using System.Diagnostics;
using Xunit.Abstractions;

namespace Choovo.Tests.Smoke;

/// <summary>A test that mounts a small disk of its own (a tmpfs) and fills it: it needs root, and a
/// display when it opens the window; skipped, with the reason, otherwise.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute(bool window = false)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/mount") && !File.Exists("/bin/mount"))
            Skip = "A full disk is made here with a small tmpfs, which needs Linux and mount.";
        else if (Environment.UserName != "root")
            Skip = "Mounting the small tmpfs that stands for a full disk needs root.";
        else if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" to open the window.";
    }
}

/// <summary>A disk of a few megabytes, mounted for one test, filled to the last byte on request, and
/// unmounted after it.</summary>
sealed class SmallDisk : IDisposable
{
    public readonly string Path;

    public SmallDisk(string parent, int megabytes)
    {
        Path = Directory.CreateDirectory(System.IO.Path.Combine(parent, "disk")).FullName;
        var (exit, output) = Tool("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", Path);
        Assert.True(exit == 0, "mount: " + output);
    }

    /// <summary>Takes every free byte of the disk.</summary>
    public void Fill()
    {
        using var fs = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[64 * 1024];
        try { while (true) fs.Write(block); }
        catch (IOException) { /* no space left: that is the point */ }
        Assert.True(new DriveInfo(Path).AvailableFreeSpace < 64 * 1024, "the disk was not filled");
    }

    static (int, string) Tool(string program, params string[] args)
    {
        using var p = ChildProgram.Start(ChildProgram.Command(program, args));
        int exit = p.Finish(TimeSpan.FromSeconds(30), program);
        return (exit, p.Output);
    }

    public void Dispose() => Tool("umount", "-l", Path);
}

/// <summary>The real program on a full cache disk and on a full data disk.</summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-fulldisk").FullName;
    readonly ITestOutputHelper output;

    public FullDiskTests(ITestOutputHelper output) { this.output = output; }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    (int exit, string output) Run(IDictionary<string, string> env, params string[] args)
    {
        using var p = ChildProgram.App(dir, env, args);
        int exit = p.Finish(TimeSpan.FromSeconds(90));
        return (exit, p.Output);
    }

    string MenuScript(string shot)
    {
        var script = System.IO.Path.Combine(dir, "menu.auto");
        File.WriteAllText(script, $"wait 0.5\nshot {shot}\nexpect-scene TrainMenu\n");
        return script;
    }

    [FullDiskFact(window: true)]
    public void On_a_full_cache_disk_the_menu_shows_with_the_drivers_shader_cache_off()
    {
        using var cache = new SmallDisk(dir, 4);
        cache.Fill();
        var shot = System.IO.Path.Combine(dir, "menu.png");
        var (exit, text) = Run(new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path }, "--data", System.IO.Path.Combine(dir, "data"), "--autoplay", MenuScript(shot));
        output.WriteLine($"exit {exit}");
        Assert.True(exit == 0, $"exit {exit}: {text}");
        Assert.True(File.Exists(shot), "the menu was never shown: " + text);
        Assert.Contains("shader cache is off", File.ReadAllText(System.IO.Path.Combine(dir, "data", "log.txt")));
        Assert.False(Directory.Exists(System.IO.Path.Combine(cache.Path, "mesa_shader_cache")));
    }

    [FullDiskFact(window: true)]
    public void With_room_the_drivers_shader_cache_is_kept_in_the_apps_own_cache_folder()
    {
        using var cache = new SmallDisk(dir, 96);
        using var p = ChildProgram.App(dir, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache.Path }, "--data", System.IO.Path.Combine(dir, "data"), "--frames", "100000");
        var own = System.IO.Path.Combine(cache.Path, "choovo", "gl-shaders");
        long Bytes() => Directory.Exists(own) ? Directory.EnumerateFiles(own, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;
        try
        {
            // The driver writes its cache from a thread of its own, some time after the shaders are made.
            var sw = Stopwatch.StartNew();
            while (Bytes() == 0 && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(100);
            output.WriteLine($"driver's cache in {own}: {Bytes() / 1024} KB after {sw.Elapsed.TotalSeconds:0.0} s");
            Assert.True(Bytes() > 0, "the driver kept nothing in the app's folder: " + p.Output);
            Assert.False(Directory.Exists(System.IO.Path.Combine(cache.Path, "mesa_shader_cache")), "the driver wrote beside the app's folder");
        }
        finally { p.Signal("TERM"); p.WaitForExit(TimeSpan.FromSeconds(30)); }
    }

    [FullDiskFact]
    public void On_a_full_data_disk_the_app_quits_cleanly()
    {
        using var data = new SmallDisk(dir, 1);
        // A setting it warns about, so that the log has something to write and flush at the end.
        File.WriteAllText(System.IO.Path.Combine(data.Path, "settings.json"), "{\"kiosk\": \"perhaps\"}");
        data.Fill();
        var (exit, text) = Run(new Dictionary<string, string>(), "--headless", "--data", data.Path, "--frames", "30");
        output.WriteLine($"exit {exit}");
        Assert.True(exit == 0, $"exit {exit}: {text}");
        Assert.Contains("\"kiosk\" ignored", text); // said on the console, where it still can be
    }

    [FullDiskFact(window: true)]
    public void On_a_full_data_disk_the_window_quits_cleanly_after_a_drawing()
    {
        using var data = new SmallDisk(dir, 2);
        File.WriteAllText(System.IO.Path.Combine(data.Path, "settings.json"), "{\"kiosk\": \"perhaps\"}");
        data.Fill();
        // A stroke, whose keeping fails on the full disk, then the end of the script and the quit.
        var script = System.IO.Path.Combine(dir, "draw.auto");
        File.WriteAllText(script, "wait 2\ntap 1200 80\nwait 1\ndown 300 300\nmove 900 400 0.5\nup\nwait 1\n");
        var (exit, text) = Run(new Dictionary<string, string>(), "--data", data.Path, "--scene", "Drawing", "--autoplay", script);
        output.WriteLine($"exit {exit}");
        Assert.True(exit == 0, $"exit {exit}: {text}");
    }
}
