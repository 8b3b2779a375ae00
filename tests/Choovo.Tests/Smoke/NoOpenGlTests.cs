using Xunit.Abstractions;

namespace Choovo.Tests.Smoke;

/// <summary>Displays that can be reached but offer no OpenGL: the window library used to crash on them.</summary>
public sealed class NoOpenGlTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-nogl").FullName;
    readonly ITestOutputHelper output;

    public NoOpenGlTests(ITestOutputHelper output) { this.output = output; }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [SkippableTheory]
    [InlineData("-screen 0 1280x720x24 -extension GLX", null)]
    [InlineData("-screen 0 1280x720x8", null)]
    // The GL driver failing to load (as under a memory limit): here, by pointing its loader at nothing.
    [InlineData("-screen 0 1280x720x24", "/nonexistent")]
    public void A_display_without_OpenGL_ends_the_start_with_one_message_and_exit_code_1(string screen, string driversPath)
    {
        var xvfb = Needs.Tool("/usr/bin/Xvfb", "xvfb");
        // A private server on a number it picks itself (never a fixed number another run may hold).
        using var x = ChildProgram.Start(ChildProgram.Command(xvfb, ("-displayfd 1 -nolisten tcp " + screen).Split(' ')));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string number = "";
        while ((number = x.Stdout.Split('\n')[0].Trim()).Length == 0 && !x.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start: " + x.Output);
        var env = new Dictionary<string, string> { ["DISPLAY"] = ":" + number, ["WAYLAND_DISPLAY"] = null };
        if (driversPath != null) env["LIBGL_DRIVERS_PATH"] = driversPath;
        using var p = ChildProgram.App(dir, env, "--data", Path.Combine(dir, "data"), "--frames", "5");
        int exit = p.Finish(TimeSpan.FromSeconds(60));
        output.WriteLine($"exit {exit}: {p.Stderr.Trim().Split('\n').LastOrDefault()}");
        Assert.True(exit == 1, $"exit {exit}: {p.Output}");
        Assert.Contains("offers no OpenGL", p.Stderr);
    }
}
