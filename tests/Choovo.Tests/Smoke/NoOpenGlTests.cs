using System.Diagnostics;
using Xunit.Abstractions;

namespace Choovo.Tests.Smoke;

/// <summary>Cases that each start a virtual screen of their own; skipped, with the reason, without Xvfb.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!File.Exists("/usr/bin/Xvfb")) Skip = "Needs Xvfb (the xvfb package) to start screens of its own.";
    }
}

/// <summary>Displays that can be reached but offer no OpenGL: the window library used to crash on them.</summary>
public sealed class NoOpenGlTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-nogl").FullName;
    readonly ITestOutputHelper output;

    public NoOpenGlTests(ITestOutputHelper output) { this.output = output; }

    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [XvfbTheory]
    [InlineData("-screen 0 1280x720x24 -extension GLX", null)]
    [InlineData("-screen 0 1280x720x8", null)]
    // The GL driver failing to load (as under a memory limit): here, by pointing its loader at nothing.
    [InlineData("-screen 0 1280x720x24", "/nonexistent")]
    public void A_display_without_OpenGL_ends_the_start_with_one_message_and_exit_code_1(string screen, string driversPath)
    {
        // A private server on a number it picks itself (never a fixed number another run may hold).
        var xpsi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in ("-displayfd 1 -nolisten tcp " + screen).Split(' ')) xpsi.ArgumentList.Add(a);
        using var x = Process.Start(xpsi)!;
        _ = x.StandardError.ReadToEndAsync();
        try
        {
            var number = x.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Choovo.dll"), "--data", Path.Combine(dir, "data"), "--frames", "5" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = ":" + number.Trim();
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (driversPath != null) psi.Environment["LIBGL_DRIVERS_PATH"] = driversPath;
            using var p = Process.Start(psi)!;
            var o = p.StandardOutput.ReadToEndAsync();
            var e = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the program did not end"); }
            output.WriteLine($"exit {p.ExitCode}: {e.Result.Trim().Split('\n').LastOrDefault()}");
            Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {o.Result}{e.Result}");
            Assert.Contains("offers no OpenGL", e.Result);
        }
        finally { if (!x.HasExited) x.Kill(); }
    }
}
