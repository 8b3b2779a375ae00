/*
 * Starts the built Choovo.dll through dotnet as a child process and judges it from outside, by its
 * exit code, its output and the files it leaves. The first class gives it bad displays, scripts,
 * folders and settings, or takes it down in the middle of a drawing; the second runs it against a
 * private pulseaudio server. Tests work in a temporary folder of their own, which Dispose deletes.
 * Where a drawing must survive, the test first waits for it to appear on disk and only then
 * disturbs the program.
 */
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

    /// <summary>
    /// Only describes the process, so a caller can still change it before starting, as the test
    /// without a home does with the working directory. A null value removes an inherited variable;
    /// a null env leaves the environment as it is. ArgumentList needs no quoting, so paths with
    /// spaces arrive whole.
    /// </summary>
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
        // Both pipes are drained before the wait: a child that fills an unread pipe blocks on its
        // write and would never exit.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        // Kill(true) also ends processes the child started, so a hung run leaves none of them
        // behind.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the program did not end"); }
        return (p.ExitCode, o.Result, e.Result);
    }

    [Theory]
    [InlineData(":987")]
    [InlineData("garbage")]
    public void An_unreachable_display_ends_with_one_line_instead_of_a_crash(string display)
    {
        // WAYLAND_DISPLAY is removed so that an inherited Wayland session cannot stand in for the
        // bad X display. --frames 2 bounds the run if a window opens after all.
        var (exit, _, err) = Run(Program(new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--data", dir, "--frames", "2"));
        Assert.Equal(1, exit);
        Assert.Contains("Cannot open the display", err);
    }

    [Fact]
    public void Scripts_that_are_not_scripts_are_refused_in_one_printable_line()
    {
        var binary = Path.Combine(dir, "binary.auto");
        var bytes = new byte[4096];
        // The fixed seed gives the same bytes on each run. Byte 10 is then forced to the escape
        // character, so that the check for escapes in the error text has something to catch.
        new System.Random(3).NextBytes(bytes);
        bytes[10] = (byte)'\x1b';
        File.WriteAllBytes(binary, bytes);
        var huge = Path.Combine(dir, "huge.auto");
        // SetLength gives the file its size without writing content; it is one byte over the
        // limit.
        using (var fs = File.Create(huge)) fs.SetLength(AutoplayScript.MaxBytes + 1);
        // /dev/zero never reaches an end, so refusing it depends on stopping the read at a bound,
        // while the huge file has a real length just past it.
        foreach (var (file, why) in new[] { ("/dev/zero", "larger than"), (huge, "larger than"), (binary, "not an autoplay script") })
        {
            var (exit, _, err) = Run(Program(null, "--headless", "--data", dir, "--autoplay", file));
            Assert.Equal(2, exit);
            Assert.Contains(why, err);
            Assert.DoesNotContain('\x1b', err);
            // Dropping empty entries ignores the final newline, so a message of two lines fails
            // here.
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void With_no_usable_home_nothing_is_written_into_the_current_folder()
    {
        // No --data is passed below, so the program has to choose a folder itself: once with HOME
        // naming a folder that does not exist, once with no HOME and a relative XDG_DATA_HOME,
        // which would resolve beneath this folder. It starts empty, so any entry found afterwards
        // came from the run.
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
        // The link has to be in place before the program starts, since the log is opened during
        // the run.
        File.CreateSymbolicLink(Path.Combine(data, "log.txt"), outside);
        // A settings file the app warns about makes it open its log.
        File.WriteAllText(Path.Combine(data, "settings.json"), "not json");
        var (exit, _, err) = Run(Program(null, "--headless", "--data", data, "--frames", "5"));
        Assert.True(exit == 0, err);
        Assert.Equal("keep me", File.ReadAllText(outside));
        // LinkTarget is null for an ordinary file, so this shows that the path is no longer a
        // link; the check before it shows that the link's target kept its text.
        Assert.Null(new FileInfo(Path.Combine(data, "log.txt")).LinkTarget);
    }

    [Fact]
    public void Settings_with_a_null_store_link_are_ignored_with_one_warning_and_no_stack_trace()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        // This is well-formed JSON, unlike the text in the test above, so the null element has to
        // be refused by something other than the syntax check.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"StoreLinksAndroid\":[null]}");
        var (exit, _, err) = Run(Program(null, "--headless", "--data", data, "--frames", "5"));
        Assert.True(exit == 0, err);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("settings.json ignored", log);
        // Stack trace lines in .NET begin with three spaces and "at".
        Assert.DoesNotContain("   at ", log);
    }

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_quit_signal_while_drawing_quits_the_normal_way_and_keeps_the_drawing(string signal)
    {
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "draw.auto");
        // Past the page chooser (a tap beside it keeps the blank page), one long stroke, then a long wait.
        File.WriteAllText(script, "wait 3\ntap 1200 80\nwait 1\ndown 300 300\nmove 900 400 0.5\nup\nwait 60\n");
        var psi = Program(null, "--data", data, "--seed", "1", "--scene", "Drawing", "--autoplay", script);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var drawings = Path.Combine(data, "drawings");
        WaitForStroke(p, drawings, err);
        // By now the script is in its final 60-second wait, so an exit within 15 seconds comes
        // from the signal and not from the script's end.
        Kill(p.Id, signal);
        Assert.True(p.WaitForExit(15_000), $"SIG{signal} did not end the program");
        // A process killed by an unhandled signal reports 128 plus its number, 143 for TERM and
        // 129 for HUP, so 0 means that the signal was handled.
        Assert.Equal(0, p.ExitCode);
        var kept = Directory.Exists(drawings) ? Directory.GetFiles(drawings) : Array.Empty<string>();
        // Exactly one file: saving again on the way out must not leave a second copy beside the
        // one WaitForStroke saw.
        Assert.True(kept.Length == 1, "the drawing was not kept: " + err.Result);
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(kept[0]), out _, out _);
        int coloured = 0;
        // Four bytes make a pixel and alpha is ignored. A pixel counts as painted when red, green
        // or blue is below 200: (255, 255, 199) counts, (200, 200, 200) is taken as paper.
        for (int i = 0; i < rgba.Length; i += 4) if (rgba[i] < 200 || rgba[i + 1] < 200 || rgba[i + 2] < 200) coloured++;
        Assert.True(coloured > 500, $"only {coloured} painted pixels in the kept drawing");
    }

    [Fact]
    public void A_display_that_goes_away_while_drawing_keeps_the_drawing()
    {
        if (!File.Exists("/usr/bin/Xvfb")) return; // nothing to take away without a server of our own
        // A private server on a number it picks itself (never a fixed number another run may hold).
        var xpsi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server writes its chosen display number to standard output, where
        // the test reads it.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) xpsi.ArgumentList.Add(a);
        using var x = Process.Start(xpsi)!;
        try
        {
            // Blocks until the number arrives; a server that exits first closes the pipe and gives
            // null, which the next check reports.
            var number = x.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            var data = Path.Combine(dir, "data");
            var script = Path.Combine(dir, "draw.auto");
            File.WriteAllText(script, "wait 3\ntap 1200 80\nwait 1\ndown 300 300\nmove 900 400 0.5\nup\nwait 60\n");
            using var p = Process.Start(Program(new Dictionary<string, string> { ["DISPLAY"] = ":" + number.Trim() }, "--data", data, "--seed", "1", "--scene", "Drawing", "--autoplay", script))!;
            var err = p.StandardError.ReadToEndAsync();
            WaitForStroke(p, Path.Combine(data, "drawings"), err);
            // The server goes only after the drawing has been kept once. The exit code is not
            // checked here, unlike after a signal: the program must end in time and leave exactly
            // one PNG.
            x.Kill();
            Assert.True(p.WaitForExit(15_000), "the program did not end when its display went away");
            Assert.True(Directory.Exists(Path.Combine(data, "drawings")) && Directory.GetFiles(Path.Combine(data, "drawings"), "*.png").Length == 1, "the drawing was not kept: " + err.Result);
        }
        finally { if (!x.HasExited) x.Kill(); }
    }

    /// <summary>Waits (on a loaded machine the script runs slower than real time) until the stroke has
    /// been painted: the drawing keeps itself a few seconds after it, which is the sign.</summary>
    /// <summary>Waits until the drawing has been kept once in the <paramref name="drawings"/> folder (a few seconds after the stroke).</summary>
    static void WaitForStroke(Process p, string drawings, Task<string> err)
    {
        bool Kept() => Directory.Exists(drawings) && Directory.GetFiles(drawings, "*.png").Length > 0;
        // 600 polls of 100 ms allow about a minute, and the loop stops early if the program exits.
        for (int i = 0; i < 600 && !Kept() && !p.HasExited; i++) Thread.Sleep(100);
        // The message is built even when the check passes, and err.Result blocks until the program
        // closes its error stream, so it is read only once the program has exited.
        Assert.False(p.HasExited, "the program ended early: " + (p.HasExited ? err.Result : ""));
        Assert.True(Kept(), "the stroke was never painted");
        // Kept sees only that a file exists; the pause gives the save time to complete before the
        // caller disturbs the program.
        Thread.Sleep(300);
    }

    /// <summary>
    /// Goes through the kill command because Process.Kill sends SIGKILL on Unix, which a program
    /// cannot handle.
    /// </summary>
    static void Kill(int pid, string signal)
    {
        using var k = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, pid.ToString() }, UseShellExecute = false })!;
        k.WaitForExit();
    }
}

/// <summary>A sound server that dies under the running game.</summary>
public class LostSoundServerTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-pulse").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Runs the server in the foreground, so the returned process is the server itself and killing
    /// it takes the sound away. -n skips the default startup script, leaving just the socket and a
    /// null sink that needs no sound card.
    /// </summary>
    Process StartServer(string runtimeDir)
    {
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--log-target=stderr",
            "--load=module-native-protocol-unix auth-anonymous=1", "--load=module-null-sink sink_name=test" }) psi.ArgumentList.Add(a);
        // The socket is created under this folder; an app given the same XDG_RUNTIME_DIR finds
        // this server and not the user's own.
        psi.Environment["XDG_RUNTIME_DIR"] = runtimeDir;
        psi.Environment["HOME"] = runtimeDir;
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // Waits up to 5 seconds (50 times 100 ms) for the socket and returns even if it never
        // appears, so a caller cannot take a working server for granted.
        for (int i = 0; i < 50 && !File.Exists(Path.Combine(runtimeDir, "pulse", "native")); i++) Thread.Sleep(100);
        return p;
    }

    [DisplayFact]
    public void A_games_sounds_are_let_go_on_the_train_and_play_again_on_the_next_visit()
    {
        if (!File.Exists("/usr/bin/pulseaudio")) return; // no sound server on this machine
        var run = Directory.CreateDirectory(Path.Combine(dir, "run")).FullName;
        // Mode 0700, owner only, as an XDG runtime folder is required to be.
        File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var server = StartServer(run);
        try
        {
            // Counting is the fourth carriage; each visit taps fish and buttons (each tap sounds), then goes back.
            var script = new System.Text.StringBuilder("wait 1\nmemory start\n");
            script.Append(MemoryLines.DragOn(3));
            for (int visit = 1; visit <= 2; visit++)
            {
                // The labels carry the visit number, so in1, playing1 and back1 can be told from
                // those of the second visit in the output. A visit's waits add up to 7.9 seconds
                // (2.5, six times 0.4, then 3), well inside the 90 allowed below.
                script.Append($"tap 640 380\nwait 2.5\nexpect-scene Counting\nmemory in{visit}\n");
                foreach (var p in new[] { "400 300", "640 420", "900 300", "1140 360", "400 300", "1140 200" }) script.Append($"tap {p}\nwait 0.4\n");
                script.Append($"memory playing{visit}\ntap 70 70\nwait 3\nexpect-scene TrainMenu\nmemory back{visit}\n");
            }
            var path = Path.Combine(dir, "visits.auto");
            File.WriteAllText(path, script.ToString());
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Choovo.dll"), "--data", Path.Combine(dir, "data"), "--seed", "1", "--autoplay", path }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_RUNTIME_DIR"] = run;
            using var app = Process.Start(psi)!;
            var output = app.StandardOutput.ReadToEndAsync();
            var err = app.StandardError.ReadToEndAsync();
            Assert.True(app.WaitForExit(90_000), "the script did not finish");
            var text = output.Result + err.Result;
            Assert.True(app.ExitCode == 0, text);
            // Looks up the sounds figure of one labelled memory line in the program's combined
            // output.
            int Sounds(string label) => MemoryLines.Figure(text, label, "sounds");
            if (Sounds("start") == 0) return; // the server took no client: nothing was played to let go of
            // The figures are compared only with others from the same run, so the test does not
            // depend on how many sounds a game has.
            Assert.True(Sounds("playing1") > Sounds("in1"), text);
            // Back on the train the figure may not exceed the one taken before the first visit, so
            // a game sound still held fails here.
            Assert.True(Sounds("back1") <= Sounds("start"), text);
            Assert.True(Sounds("playing2") > Sounds("in2"), text); // converted again, and played
            Assert.True(Sounds("back2") <= Sounds("start"), text);
        }
        finally { if (!server.HasExited) server.Kill(); }
    }

    [DisplayFact]
    public void The_app_still_quits_at_once_after_its_sound_server_died()
    {
        if (!File.Exists("/usr/bin/pulseaudio")) return; // no sound server to take away on this machine
        var run = Directory.CreateDirectory(Path.Combine(dir, "run")).FullName;
        File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var server = StartServer(run);
        try
        {
            var data = Path.Combine(dir, "data");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // At 60 frames a second this many frames last almost 28 minutes, so the program cannot
            // reach its own end during the waits below.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Choovo.dll"), "--data", data, "--frames", "100000" }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_RUNTIME_DIR"] = run;
            using var app = Process.Start(psi)!;
            _ = app.StandardOutput.ReadToEndAsync();
            var err = app.StandardError.ReadToEndAsync();
            // Gives the program time to start and open its sound device before the server is
            // killed.
            Thread.Sleep(5000);
            server.Kill();
            server.WaitForExit();
            Thread.Sleep(4000); // the game plays on meanwhile, silently
            Assert.False(app.HasExited, "the game ended when its sound server died");
            var sw = Stopwatch.StartNew();
            using (var k = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", app.Id.ToString() }, UseShellExecute = false })!) k.WaitForExit();
            // The limit is the point of the test: a shutdown that waits on the dead device would
            // run past 10 seconds.
            Assert.True(app.WaitForExit(10_000), "the game did not quit: its sound device blocked the shutdown");
            Assert.Equal(0, app.ExitCode);
            // Shows that the program noticed the loss, so the quick exit is not merely that of a
            // run that never had sound.
            Assert.Contains("sound device stopped", File.ReadAllText(Path.Combine(data, "log.txt")));
        }
        finally { if (!server.HasExited) server.Kill(); }
    }
}
