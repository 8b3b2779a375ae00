using System.Diagnostics;

namespace Choovo.Tests.Smoke;

/// <summary>The real program, started as a child process in the environments and with the inputs that
/// once crashed it, hung it or made it write where it must not.</summary>
public class HostileEnvironmentTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-hostile").FullName;

    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    static ProcessStartInfo Program(IDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Choovo.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return psi;
    }

    static (int exit, string stdout, string stderr) Run(ProcessStartInfo psi, int timeoutMs = 60_000)
    {
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the program did not end"); }
        return (p.ExitCode, o.Result, e.Result);
    }

    [Theory]
    [InlineData(":987")]
    [InlineData("garbage")]
    public void An_unreachable_display_ends_with_one_line_instead_of_a_crash(string display)
    {
        var (exit, _, err) = Run(Program(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--data", dir, "--frames", "2"));
        Assert.Equal(1, exit);
        Assert.Contains("Cannot open the display", err);
    }

    [Fact]
    public void Scripts_that_are_not_scripts_are_refused_in_one_printable_line()
    {
        var binary = Path.Combine(dir, "binary.auto");
        var bytes = new byte[4096];
        new System.Random(3).NextBytes(bytes);
        bytes[10] = (byte)'\x1b';
        File.WriteAllBytes(binary, bytes);
        var huge = Path.Combine(dir, "huge.auto");
        using (var fs = File.Create(huge)) fs.SetLength(AutoplayScript.MaxBytes + 1);
        foreach (var (file, why) in new[] { ("/dev/zero", "larger than"), (huge, "larger than"), (binary, "not an autoplay script") })
        {
            var (exit, _, err) = Run(Program(null, "--headless", "--data", dir, "--autoplay", file));
            Assert.Equal(2, exit);
            Assert.Contains(why, err);
            Assert.DoesNotContain('\x1b', err);
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void With_no_usable_home_nothing_is_written_into_the_current_folder()
    {
        var cwd = Directory.CreateDirectory(Path.Combine(dir, "cwd")).FullName;
        foreach (var env in new[]
        {
            new Dictionary<string, string> { ["HOME"] = Path.Combine(dir, "missing"), ["XDG_DATA_HOME"] = null },
            new Dictionary<string, string> { ["HOME"] = null, ["XDG_DATA_HOME"] = "relative/data" },
        })
        {
            var psi = Program(env, "--headless", "--frames", "5");
            psi.WorkingDirectory = cwd;
            var (exit, _, err) = Run(psi);
            Assert.True(exit == 0, err);
            Assert.Empty(Directory.GetFileSystemEntries(cwd));
        }
    }

    [Fact]
    public void A_planted_link_at_the_log_is_removed_never_written_through()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        var outside = Path.Combine(dir, "victim.txt");
        File.WriteAllText(outside, "keep me");
        File.CreateSymbolicLink(Path.Combine(data, "log.txt"), outside);
        // A settings file the app warns about makes it open its log.
        File.WriteAllText(Path.Combine(data, "settings.json"), "not json");
        var (exit, _, err) = Run(Program(null, "--headless", "--data", data, "--frames", "5"));
        Assert.True(exit == 0, err);
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Null(new FileInfo(Path.Combine(data, "log.txt")).LinkTarget);
    }

    [Fact]
    public void Settings_with_a_null_store_link_are_ignored_with_one_warning_and_no_stack_trace()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"StoreLinksAndroid\":[null]}");
        var (exit, _, err) = Run(Program(null, "--headless", "--data", data, "--frames", "5"));
        Assert.True(exit == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("settings.json ignored", log);
        Assert.DoesNotContain("   at ", log);
    }

    [DisplayFact]
    public void SIGTERM_while_drawing_quits_the_normal_way_and_keeps_the_drawing()
    {
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "draw.auto");
        // Past the page chooser (a tap beside it keeps the blank page), one long stroke, then a long wait.
        File.WriteAllText(script, "wait 3\ntap 1200 80\nwait 1\ndown 300 300\nmove 900 400 0.5\nup\nwait 60\n");
        var psi = Program(null, "--data", data, "--seed", "1", "--scene", "Drawing", "--autoplay", script);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var kept = Path.Combine(data, "last-drawing.png");
        // Wait until the stroke has been made (the log names the scene by then), then send the signal.
        Thread.Sleep(9000);
        Assert.False(p.HasExited, "the program ended early: " + (p.HasExited ? err.Result : ""));
        Kill(p.Id, "TERM");
        Assert.True(p.WaitForExit(15_000), "SIGTERM did not end the program");
        Assert.Equal(0, p.ExitCode);
        Assert.True(File.Exists(kept), "the drawing was not kept: " + err.Result);
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(kept), out _, out _);
        int coloured = 0;
        for (int i = 0; i < rgba.Length; i += 4) if (rgba[i] < 200 || rgba[i + 1] < 200 || rgba[i + 2] < 200) coloured++;
        Assert.True(coloured > 500, $"only {coloured} painted pixels in the kept drawing");
    }

    static void Kill(int pid, string signal)
    {
        using var k = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, pid.ToString() }, UseShellExecute = false })!;
        k.WaitForExit();
    }
}
