/*
 * Publishes the linux-x64 build, installs it under a temporary directory and plays an autoplay
 * script with the installed command. The one test starts three child processes through Run, and
 * their order matters: the installer comes out of the build's output, and the game is started from
 * the home the installer filled. Each exit code is asserted with the child's own output as the
 * message, so a failure shows what the child printed. The installed files, the log and a
 * screenshot are then checked, and Dispose removes the directory with all of it.
 */
using System.Diagnostics;
using System.Reflection;

namespace Choovo.Tests.Smoke;

/// <summary>The release a person installs: built self-contained, installed into a home of its own,
/// started from the installed command without the SDK, showing the train.</summary>
public class ReleaseBuildTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-release").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>
    /// Comes from metadata stored in the test assembly when it was built; First throws if that
    /// entry is absent.
    /// </summary>
    static string SourceRoot => typeof(ReleaseBuildTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "SourceRoot").Value;

    static (int exit, string output) Run(ProcessStartInfo psi, int timeoutMs)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs. Reading them only after the wait could
        // hang, because a child that fills a pipe stops until somebody reads it.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        // Kill(true) ends the whole process tree, so the tools that a script started do not
        // outlive the timeout.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException(psi.FileName + " did not end"); }
        return (p.ExitCode, o.Result + e.Result);
    }

    [DisplayFact]
    public void The_published_linux_build_installs_into_the_home_and_shows_the_train()
    {
        // DisplayFact skips only for want of a display, so on other systems the test returns here
        // and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var build = new ProcessStartInfo(Path.Combine(SourceRoot, "tools", "release", "build.sh")) { ArgumentList = { "linux-x64" } };
        build.Environment["CHOOVO_RELEASE_OUT"] = Path.Combine(dir, "out");
        var (exit, output) = Run(build, 600_000);
        Assert.True(exit == 0, output);
        var pub = Path.Combine(dir, "out", "linux-x64");
        // This library is the .NET runtime itself, which a publish that relies on an installed
        // runtime does not carry.
        Assert.True(File.Exists(Path.Combine(pub, "libcoreclr.so")), "not self-contained");

        var home = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        var install = new ProcessStartInfo(Path.Combine(pub, "install.sh"));
        install.Environment["HOME"] = home;
        // An inherited value would by convention take the place of .local/share under HOME, where
        // the desktop entry and icon are looked for below.
        install.Environment.Remove("XDG_DATA_HOME");
        (exit, output) = Run(install, 60_000);
        Assert.True(exit == 0, output);
        var desktop = File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "choovo.desktop"));
        Assert.Contains($"Exec={home}/.local/lib/choovo/Choovo", desktop);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "choovo.png")));

        // Started from the installed command, with no SDK on the path.
        var shot = Path.Combine(dir, "menu.png");
        var script = Path.Combine(dir, "shot.auto");
        // The release build trims the runtime's libraries: a game is opened (the engine finds components'
        // methods by name) and the settings are read (by reflection), which trimming too much would break.
        File.WriteAllText(script, $"wait 0.5\nshot {shot}\nexpect-scene TrainMenu\ntap 640 380\nwait 2.5\nexpect-scene-not TrainMenu\ntap 70 70\nwait 3\nexpect-scene TrainMenu\n");
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        // Written before the start, so that the kiosk=True line in the log proves the file was
        // read.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"Kiosk\": true }");
        var game = new ProcessStartInfo(Path.Combine(home, ".local", "bin", "choovo")) { ArgumentList = { "--autoplay", script, "--data", data } };
        game.Environment["HOME"] = home;
        game.Environment["PATH"] = "/usr/bin:/bin";
        // With this variable set, a program could still find a runtime installed elsewhere, and
        // the short PATH alone would not rule that out.
        game.Environment.Remove("DOTNET_ROOT");
        (exit, output) = Run(game, 60_000);
        Assert.True(exit == 0, output);
        Assert.Contains("Kiosk build: kiosk=True", File.ReadAllText(Path.Combine(data, "log.txt")));
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(shot), out int w, out int h);
        var colours = new HashSet<int>();
        // Samples one pixel in seven, four bytes each, and packs red, green and blue into one
        // number; alpha is left out.
        for (int i = 0; i < rgba.Length; i += 4 * 7) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > 300, $"only {colours.Count} colours: not the train");
    }
}
