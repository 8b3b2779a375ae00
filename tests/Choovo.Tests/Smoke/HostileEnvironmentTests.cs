using System.Diagnostics;

namespace Choovo.Tests.Smoke;

/// <summary>The real program, started as a child process in the environments and with the inputs that
/// once crashed it, hung it or made it write where it must not.</summary>
public class HostileEnvironmentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so rows of one theory get separate folders
    /// and can reuse names such as "data".
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("choovo-hostile").FullName;

    /// <summary>
    /// A folder that cannot be deleted is left behind, so cleanup does not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    (int exit, string stdout, string stderr) Run(IDictionary<string, string> env, string[] args, string cwd = null)
    {
        var psi = ChildProgram.AppInfo(dir, env, args);
        if (cwd != null) psi.WorkingDirectory = cwd;
        using var p = ChildProgram.Start(psi);
        p.Finish(TimeSpan.FromSeconds(60));
        return (p.ExitCode, p.Stdout, p.Stderr);
    }

    [Theory]
    [InlineData(":987")]
    [InlineData("garbage")]
    public void An_unreachable_display_ends_with_one_line_instead_of_a_crash(string display)
    {
        var (exit, _, err) = Run(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, new[] { "--data", dir, "--frames", "2" });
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
            var (exit, _, err) = Run(null, new[] { "--headless", "--data", dir, "--autoplay", file });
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
            var (exit, _, err) = Run(env, new[] { "--headless", "--frames", "5" }, cwd);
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
        var (exit, _, err) = Run(null, new[] { "--headless", "--data", data, "--frames", "5" });
        Assert.True(exit == 0, err);
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Null(new FileInfo(Path.Combine(data, "log.txt")).LinkTarget);
    }

    [Fact]
    public void A_null_store_link_is_ignored_with_one_warning_and_no_stack_trace()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"StoreLinksAndroid\":[null]}");
        var (exit, _, err) = Run(null, new[] { "--headless", "--data", data, "--frames", "5" });
        Assert.True(exit == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("\"StoreLinksAndroid\" ignored", log);
        Assert.DoesNotContain("   at ", log);
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_quit_signal_while_drawing_quits_the_normal_way_and_keeps_the_drawing(string signal)
    {
        var data = Path.Combine(dir, "data");
        using var p = ChildProgram.App(dir, null, "--data", data, "--seed", "1", "--scene", "Drawing", "--autoplay", DrawingScript());
        var drawings = Path.Combine(data, "drawings");
        WaitForStroke(p, drawings);
        // A session hands its programs every signal at its default action; one ignored from the start
        // stays ignored (the runtime respects that, as nohup asks), and this case would prove nothing.
        int number = signal == "HUP" ? 1 : 15;
        Assert.True((p.IgnoredSignals() & (1UL << (number - 1))) == 0, $"the program was started with SIG{signal} ignored");
        p.Signal(signal);
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"SIG{signal} did not end the program: " + p.Output);
        Assert.True(p.ExitCode == 0, p.Output);
        var kept = Directory.Exists(drawings) ? Directory.GetFiles(drawings) : Array.Empty<string>();
        Assert.True(kept.Length == 1, "the drawing was not kept: " + p.Output);
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(kept[0]), out _, out _);
        int coloured = 0;
        for (int i = 0; i < rgba.Length; i += 4) if (rgba[i] < 200 || rgba[i + 1] < 200 || rgba[i + 2] < 200) coloured++;
        Assert.True(coloured > 500, $"only {coloured} painted pixels in the kept drawing");
    }

    [DisplayFact]
    public void A_display_that_goes_away_while_drawing_keeps_the_drawing()
    {
        var xvfb = Needs.Tool("/usr/bin/Xvfb", "xvfb");
        // A private server on a number it picks itself (never a fixed number another run may hold).
        using var x = ChildProgram.Start(ChildProgram.Command(xvfb, new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }));
        var number = WaitFor(() => x.Stdout.Split('\n')[0].Trim(), n => n.Length > 0 || x.HasExited, TimeSpan.FromSeconds(30));
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start: " + x.Output);
        var data = Path.Combine(dir, "data");
        using var p = ChildProgram.App(dir, new Dictionary<string, string> { ["DISPLAY"] = ":" + number }, "--data", data, "--seed", "1", "--scene", "Drawing", "--autoplay", DrawingScript());
        var drawings = Path.Combine(data, "drawings");
        WaitForStroke(p, drawings);
        // Ended the way a server ends (it takes its lock file and socket with it): every client's
        // connection breaks at once.
        x.Signal("TERM");
        Assert.True(x.WaitForExit(TimeSpan.FromSeconds(30)), "Xvfb did not end");
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end when its display went away: " + p.Output);
        Assert.True(Directory.Exists(drawings) && Directory.GetFiles(drawings, "*.png").Length == 1, "the drawing was not kept: " + p.Output);
    }

    /// <summary>Past the page chooser (a tap beside it keeps the blank page), one long stroke, then a long wait.</summary>
    string DrawingScript()
    {
        var script = Path.Combine(dir, "draw.auto");
        File.WriteAllText(script, "wait 3\ntap 1200 80\nwait 1\ndown 300 300\nmove 900 400 0.5\nup\nwait 60\n");
        return script;
    }

    /// <summary>Waits (on a loaded machine the script runs slower than real time) until the stroke has been
    /// painted: the drawing keeps itself a few seconds after it, under its name only once written whole.</summary>
    static void WaitForStroke(ChildProgram p, string drawings)
    {
        bool Kept() => Directory.Exists(drawings) && Directory.GetFiles(drawings, "*.png").Length > 0;
        WaitFor(Kept, k => k || p.HasExited, TimeSpan.FromSeconds(90));
        Assert.False(p.HasExited, "the program ended early: " + p.Output);
        Assert.True(Kept(), "the stroke was never painted: " + p.Output);
    }

    /// <summary>Polls <paramref name="read"/> until <paramref name="done"/> holds or the time is up; the last value read.</summary>
    static T WaitFor<T>(Func<T> read, Func<T, bool> done, TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        T v = read();
        while (!done(v) && clock.Elapsed < bound) { Thread.Sleep(50); v = read(); }
        return v;
    }

    static int PaintedPixels(string png)
    {
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(png), out _, out _);
        int coloured = 0;
        for (int i = 0; i < rgba.Length; i += 4) if (rgba[i] < 200 || rgba[i + 1] < 200 || rgba[i + 2] < 200) coloured++;
        return coloured;
    }

    [DisplayFact]
    public void A_second_signal_right_after_the_first_still_lets_the_unsaved_stroke_be_kept()
    {
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "two-strokes.auto");
        // One stroke, kept by the autosave; a second stroke, then a line on the output that says it is
        // down, and the signals come before its own autosave (3 s later) could keep it.
        File.WriteAllText(script, "wait 3\ntap 1200 80\nwait 1\ndown 300 300\nmove 900 400 0.5\nup\nwait 5\ndown 300 550\nmove 900 600 0.5\nup\nmemory second-stroke\nwait 60\n");
        using var p = ChildProgram.App(dir, null, "--data", data, "--seed", "1", "--scene", "Drawing", "--autoplay", script);
        var drawings = Path.Combine(data, "drawings");
        WaitForStroke(p, drawings);
        int first = PaintedPixels(Directory.GetFiles(drawings, "*.png")[0]);
        bool down = WaitFor(() => p.Stdout.Contains("memory second-stroke"), d => d || p.HasExited, TimeSpan.FromSeconds(90));
        Assert.True(down && !p.HasExited, "the second stroke was never drawn: " + p.Output);
        Assert.True((p.IgnoredSignals() & (1UL << 0 | 1UL << 14)) == 0, "the program was started with SIGHUP or SIGTERM ignored");
        // A logout: SIGTERM, and SIGHUP as the terminal goes 50 ms later.
        p.Signal("TERM");
        Thread.Sleep(50);
        p.Signal("HUP");
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "the signals did not end the program: " + p.Output);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {p.Output}");
        var kept = Directory.GetFiles(drawings, "*.png");
        Assert.True(kept.Length == 1, "the drawing was not kept: " + p.Output);
        int both = PaintedPixels(kept[0]);
        Assert.True(both > first + 500, $"the second stroke was lost: {first} painted pixels after the first, {both} at the end");
    }

    [Theory]
    [InlineData(1, 0.0, true)]
    [InlineData(2, 0.05, true)]   // a logout's SIGHUP after its SIGTERM
    [InlineData(2, 6.0, false)]   // a quit that hangs can still be ended
    [InlineData(3, 0.1, false)]
    public void Which_signal_waits_for_the_normal_quit(int count, double secondsSinceFirst, bool waits)
    {
        Assert.Equal(waits, QuitSignals.Cancels(count, TimeSpan.FromSeconds(secondsSinceFirst)));
    }

    [ThreadLimitFact]
    public void Under_a_thread_limit_that_leaves_no_signal_thread_the_app_runs_on_with_one_warning()
    {
        // The limit is on the threads of the program alone (a group of its own); the runtime's own start
        // needs some, how many depends on timing, so a range of limits is tried: each must end either
        // before the program (the runtime could not start at all) or normally, and one of them must be
        // the limit at which the signal handlers' thread is refused.
        var group = ThreadLimitFactAttribute.MakeGroup();
        try
        {
            var outcomes = new List<string>();
            bool warned = false;
            for (int limit = 5; limit <= 14; limit++)
            {
                File.WriteAllText(Path.Combine(group, "pids.max"), limit.ToString());
                var data = Path.Combine(dir, "limit" + limit);
                var psi = ChildProgram.Command("/bin/sh", new[] { "-c", $"echo $$ > '{group}/cgroup.procs' && exec \"$@\"", "sh",
                    "dotnet", Path.Combine(AppContext.BaseDirectory, "Choovo.dll"), "--headless", "--data", data, "--frames", "3" });
                psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
                using var p = ChildProgram.Start(psi);
                int exit = p.Finish(TimeSpan.FromSeconds(60));
                string stdout = p.Stdout, stderr = p.Stderr;
                var log = File.Exists(Path.Combine(data, "log.txt")) ? File.ReadAllText(Path.Combine(data, "log.txt")) : "";
                outcomes.Add($"{limit}: exit {exit}{(log.Contains("Quit signals are not handled") ? ", warned" : "")}");
                Assert.DoesNotContain("Unhandled exception", stdout + stderr);
                Assert.True(exit == 0 || (stdout + stderr).Contains("Failed to create CoreCLR"), $"limit {limit}: exit {exit}: {stdout}{stderr}");
                if (exit == 0 && log.Contains("Quit signals are not handled"))
                {
                    warned = true;
                    Assert.Single(log.Split('\n'), l => l.Contains("Quit signals"));
                }
            }
            Assert.True(warned, "no limit refused the signal thread: " + string.Join("; ", outcomes));
        }
        finally { ThreadLimitFactAttribute.RemoveGroup(group); }
    }
}

/// <summary>A test that puts the program under a limit on its threads, with a process-count group of its
/// own (cgroup "pids"); skipped, with the reason, where such a group cannot be made.</summary>
public sealed class ThreadLimitFactAttribute : FactAttribute
{
    const string V1 = "/sys/fs/cgroup/pids", V2 = "/sys/fs/cgroup";

    public ThreadLimitFactAttribute()
    {
        if (Root() == null) Skip = "Limiting the program's threads needs a cgroup \"pids\" controller that root can write (cgroup v1 at /sys/fs/cgroup/pids, or v2 with pids enabled).";
    }

    static string Root()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        if (File.Exists(Path.Combine(V1, "cgroup.procs"))) return V1;
        try { if (File.ReadAllText(Path.Combine(V2, "cgroup.subtree_control")).Split(' ', '\n').Contains("pids")) return V2; } catch (IOException) { }
        return null;
    }

    public static string MakeGroup() => Directory.CreateDirectory(Path.Combine(Root(), "choovo-test-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    /// <summary>Removed once its processes are gone (they have all ended by now, but the kernel may take a moment).</summary>
    public static void RemoveGroup(string group)
    {
        for (int i = 0; i < 100; i++)
        {
            try { Directory.Delete(group); return; }
            catch (IOException) { Thread.Sleep(50); }
        }
    }
}

/// <summary>A sound server of the test's own, and one that dies under the running game.</summary>
public class LostSoundServerTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-pulse").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>A server that only this test's programs reach (its socket in a runtime folder of its own),
    /// playing into a sink that goes nowhere; the folder to hand to its clients.</summary>
    (ChildProgram server, string runtimeDir) StartServer()
    {
        var pulseaudio = Needs.Tool("/usr/bin/pulseaudio", "pulseaudio");
        var run = Directory.CreateDirectory(Path.Combine(dir, "run")).FullName;
        File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var psi = ChildProgram.Command(pulseaudio, new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--log-target=stderr",
            "--load=module-native-protocol-unix auth-anonymous=1", "--load=module-null-sink sink_name=test" });
        psi.Environment["XDG_RUNTIME_DIR"] = run;
        psi.Environment["HOME"] = run;
        var server = ChildProgram.Start(psi);
        var socket = Path.Combine(run, "pulse", "native");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket) && !server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        if (!File.Exists(socket)) { server.Dispose(); Assert.Fail("the sound server did not start: " + server.Output); }
        return (server, run);
    }

    [DisplayFact]
    public void A_games_sounds_are_let_go_on_the_train_and_play_again_on_the_next_visit()
    {
        var (server, run) = StartServer();
        using var _ = server;
        // Counting is the fourth carriage; each visit taps fish and buttons (each tap sounds), then goes back.
        var script = new System.Text.StringBuilder("wait 1\nmemory start\n");
        script.Append(MemoryLines.DragOn(3));
        for (int visit = 1; visit <= 2; visit++)
        {
            script.Append($"tap 640 380\nwait 2.5\nexpect-scene Counting\nmemory in{visit}\n");
            foreach (var p in new[] { "400 300", "640 420", "900 300", "1140 360", "400 300", "1140 200" }) script.Append($"tap {p}\nwait 0.4\n");
            script.Append($"memory playing{visit}\ntap 70 70\nwait 3\nexpect-scene TrainMenu\nmemory back{visit}\n");
        }
        var path = Path.Combine(dir, "visits.auto");
        File.WriteAllText(path, script.ToString());
        using var app = ChildProgram.App(dir, new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = run }, "--data", Path.Combine(dir, "data"), "--seed", "1", "--autoplay", path);
        int exit = app.Finish(TimeSpan.FromSeconds(120), "the script");
        var text = app.Output;
        Assert.True(exit == 0, text);
        int Sounds(string label) => MemoryLines.Figure(text, label, "sounds");
        Assert.True(Sounds("start") > 0, "the menu played nothing on the test's sound server: " + text + server.Output);
        Assert.True(Sounds("playing1") > Sounds("in1"), text);
        Assert.True(Sounds("back1") <= Sounds("start"), text);
        Assert.True(Sounds("playing2") > Sounds("in2"), text); // converted again, and played
        Assert.True(Sounds("back2") <= Sounds("start"), text);
    }

    [DisplayFact]
    public void The_app_still_quits_at_once_after_its_sound_server_died()
    {
        var (server, run) = StartServer();
        using var _ = server;
        var data = Path.Combine(dir, "data");
        // A figure line every half second shows the frames going on, and whether the device holds sounds.
        var path = Path.Combine(dir, "ticks.auto");
        File.WriteAllText(path, string.Concat(Enumerable.Range(0, 600).Select(i => $"memory tick{i}\nwait 0.5\n")));
        using var app = ChildProgram.App(dir, new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = run }, "--data", data, "--autoplay", path);
        int Ticks() => app.Stdout.Split('\n').Count(l => l.StartsWith("memory tick"));
        bool Playing() => app.Stdout.Split('\n').Any(l => l.StartsWith("memory tick") && l.Contains(" sounds ") && !l.EndsWith(" sounds 0"));
        Until(() => Playing() || app.HasExited, "the menu to play on the test's sound server", app);
        Assert.False(app.HasExited, app.Output);

        server.Signal("KILL");
        Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "the sound server did not die");
        Until(() => app.Stderr.Contains("sound device stopped") || app.HasExited, "the game to notice its sound device stopped", app);
        int seen = Ticks();
        Until(() => Ticks() >= seen + 2 || app.HasExited, "two more frames' figures after the sound went", app);
        Assert.False(app.HasExited, "the game ended when its sound server died: " + app.Output);

        app.Signal("TERM");
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not quit: its sound device blocked the shutdown. " + app.Output);
        Assert.True(app.ExitCode == 0, app.Output);
    }

    /// <summary>Waits for <paramref name="done"/> with a generous bound; fails with the program's output after it.</summary>
    static void Until(Func<bool> done, string what, ChildProgram p)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(90)) Assert.Fail($"waited 90 s for {what}: {p.Output}");
            Thread.Sleep(50);
        }
    }
}
