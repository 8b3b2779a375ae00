using System.Diagnostics;
using System.IO.Compression;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Choovo.Tests.Smoke;

/// <summary>A test of the built release: it needs what tools/release/build.sh needs, the programs it names
/// and, when asked, a display; skipped, naming what is missing and where it comes from, where they are not
/// there (the script would install its tools with apt-get as root, which a test must not ask for).</summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    static readonly string[] BuildTools = { "dpkg-deb:dpkg", "rsvg-convert:librsvg2-bin", "zip:zip", "strip:binutils" };

    /// <param name="tools">each "program" or "program:Debian package"</param>
    public ReleaseFactAttribute(bool display, params string[] tools)
    {
        if (!OperatingSystem.IsLinux()) { Skip = "The release is built and installed on Linux."; return; }
        var missing = BuildTools.Concat(tools).Where(t => !OnPath(t.Split(':')[0])).Select(t => t.Contains(':') ? $"{t.Split(':')[0]} (Debian package {t.Split(':')[1]})" : t).ToList();
        if (missing.Count > 0) Skip = "Not installed: " + string.Join(", ", missing) + " (.ci/run installs them).";
        else if (display && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\" to open the installed program's window.";
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}

/// <summary>The release built once for the tests that read it: the folder, the package, the zip and the
/// metadata, as tools/release/build.sh makes them from the sources (with a screenshot address, so that the
/// metadata carries screenshots as a published one does).</summary>
public sealed class ReleaseBuild : IDisposable
{
    public const string Id = "com.choovo.Choovo";
    public const string ScreenshotUrl = "https://example.org/choovo/docs/";
    public readonly string Dir = Directory.CreateTempSubdirectory("choovo-release").FullName;
    readonly Lazy<string> built;

    public ReleaseBuild() => built = new Lazy<string>(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The output folder, built at the first test that asks.</summary>
    public string Out => built.Value;

    public static string SourceRoot => typeof(ReleaseBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "SourceRoot").Value;
    public static string ReleaseTools => Path.Combine(SourceRoot, "tools", "release");

    string Build()
    {
        var outDir = Path.Combine(Dir, "out");
        var build = new ProcessStartInfo(Path.Combine(ReleaseTools, "build.sh")) { ArgumentList = { "linux-x64", "win-x64" } };
        build.Environment["CHOOVO_RELEASE_OUT"] = outDir;
        build.Environment["CHOOVO_SCREENSHOT_URL"] = ScreenshotUrl;
        var (exit, output) = Run(build, 900_000);
        if (exit != 0) throw new InvalidOperationException("tools/release/build.sh failed:\n" + output);
        return outDir;
    }

    public static (int exit, string output) Run(ProcessStartInfo psi, int timeoutMs)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException(psi.FileName + " did not end"); }
        return (p.ExitCode, o.Result + e.Result);
    }

    public static (int exit, string output) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Run(psi, 120_000);
    }

    public void Dispose() { try { Directory.Delete(Dir, true); } catch { } }
}

/// <summary>The release a family installs: the folder installed into a home of its own, the Debian package
/// installed into a scratch root and started from its menu entry's command, the metadata and menu entry
/// through their validators, the Windows zip with the icon in its program, the Flatpak manifest.</summary>
public class ReleaseBuildTests : IClassFixture<ReleaseBuild>
{
    const string Id = ReleaseBuild.Id;
    readonly ReleaseBuild release;
    readonly Xunit.Abstractions.ITestOutputHelper log;

    public ReleaseBuildTests(ReleaseBuild release, Xunit.Abstractions.ITestOutputHelper log) => (this.release, this.log) = (release, log);

    static (int exit, string output) Run(string program, params string[] args) => ReleaseBuild.Run(program, args);

    static Dictionary<string, string> DesktopEntry(string path) =>
        File.ReadAllLines(path).Where(l => l.Contains('=') && !l.StartsWith('#'))
            .ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    /// <summary>A home with a drawing and settings in it, as a family's computer has after some play.</summary>
    static (string home, string drawing, byte[] drawingBytes, string prefs) HomeWithDrawings(string dir)
    {
        var home = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(home, ".local", "share", "Choovo", "drawings")).Parent!.FullName;
        var drawing = Path.Combine(data, "drawings", "drawing 2026-12-24 10.53.16 cat-face.png");
        var bytes = PngCodec.EncodeRgba(Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray(), 8, 8);
        File.WriteAllBytes(drawing, bytes);
        var prefs = Path.Combine(data, "prefs.json");
        File.WriteAllText(prefs, "{\"int\":{\"appstarted\":2}}");
        return (home, drawing, bytes, prefs);
    }

    static ProcessStartInfo Game(string program, string home, params string[] args)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        foreach (var v in new[] { "DOTNET_ROOT", "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME" }) psi.Environment.Remove(v);
        return psi;
    }

    [ReleaseFact(true)]
    public void The_folder_installs_into_the_home_shows_the_train_and_uninstalls_leaving_the_drawings()
    {
        var pub = Path.Combine(release.Out, "linux-x64");
        Assert.True(File.Exists(Path.Combine(pub, "libcoreclr.so")), "not self-contained");
        // What the game never loads is left out; the run below shows the game does without it.
        foreach (var gone in new[] { "libmscordaccore.so", "libmscordbi.so", "createdump", "libcoreclrtraceptprovider.so", "libclrgc.so", "libclrgcexp.so" })
            Assert.False(File.Exists(Path.Combine(pub, gone)), gone + " is shipped");
        var (home, drawing, drawingBytes, prefs) = HomeWithDrawings(Path.Combine(release.Dir, "folder"));

        var install = Game(Path.Combine(pub, "install.sh"), home);
        var (exit, output) = ReleaseBuild.Run(install, 60_000);
        Assert.True(exit == 0, output);
        var share = Path.Combine(home, ".local", "share");
        var entry = DesktopEntry(Path.Combine(share, "applications", Id + ".desktop"));
        Assert.Equal($"{home}/.local/lib/choovo/Choovo", entry["Exec"]);
        foreach (var s in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{s}x{s}", "apps", Id + ".png")), $"no {s} px icon");
        Assert.True(File.Exists(Path.Combine(share, "metainfo", Id + ".metainfo.xml")));

        // Started from the installed command, with no SDK on the path.
        var shot = Path.Combine(release.Dir, "menu.png");
        var script = Path.Combine(release.Dir, "shot.auto");
        // The release build trims the runtime's libraries: a game is opened (the engine finds components'
        // methods by name) and the settings are read (with the serializer's reflection off), which trimming too
        // much would break.
        File.WriteAllText(script, $"wait 0.5\nshot {shot}\nexpect-scene TrainMenu\ntap 640 380\nwait 2.5\nexpect-scene-not TrainMenu\ntap 70 70\nwait 3\nexpect-scene TrainMenu\n");
        var data = Directory.CreateDirectory(Path.Combine(release.Dir, "kiosk-data")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"Kiosk\": true, \"KioskCode\": 4711, \"kioskCommands\": { \"timeoutSeconds\": 5 } }");
        (exit, output) = ReleaseBuild.Run(Game(Path.Combine(home, ".local", "bin", "choovo"), home, "--autoplay", script, "--data", data), 60_000);
        Assert.True(exit == 0, output);
        var kioskLog = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Kiosk build: kiosk=True kioskCode=set", kioskLog);
        Assert.DoesNotContain("settings.json", kioskLog);
        var rgba = PngCodec.DecodeRgba(File.ReadAllBytes(shot), out _, out _);
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4 * 7) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > 300, $"only {colours.Count} colours: not the train");

        install.ArgumentList.Add("--uninstall");
        (exit, output) = ReleaseBuild.Run(install, 60_000);
        Assert.True(exit == 0, output);
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "lib", "choovo")));
        Assert.False(File.Exists(Path.Combine(share, "applications", Id + ".desktop")));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(share, "icons"), Id + ".*", SearchOption.AllDirectories));
        Assert.Equal(drawingBytes, File.ReadAllBytes(drawing));
        Assert.True(File.Exists(prefs));
    }

    [ReleaseFact(false, "appstreamcli:appstream", "desktop-file-validate:desktop-file-utils")]
    public void The_metadata_and_the_menu_entry_pass_their_validators_without_a_warning()
    {
        var meta = Path.Combine(release.Out, "metadata");
        var built = Path.Combine(meta, "metainfo", Id + ".metainfo.xml");
        // The built file carries the screenshots, which cannot be fetched here; the checked-in one has no
        // address to fetch, so it is validated with the network checks on.
        foreach (var (file, args) in new[] { (built, new[] { "--no-net" }), (Path.Combine(ReleaseBuild.ReleaseTools, Id + ".metainfo.xml"), Array.Empty<string>()) })
        {
            var (exit, output) = Run("appstreamcli", new[] { "validate", "--explain" }.Concat(args).Append(file).ToArray());
            Assert.True(exit == 0, output);
            // Pedantic remarks ("P:") are neither errors nor warnings: the id's capital letter is one.
            Assert.DoesNotMatch(new Regex(@"^[EWI]: ", RegexOptions.Multiline), output);
        }
        var (dexit, doutput) = Run("desktop-file-validate", Path.Combine(meta, "applications", Id + ".desktop"));
        Assert.True(dexit == 0 && doutput.Trim().Length == 0, "desktop-file-validate: " + doutput);

        // Every screenshot the metadata lists is a picture of docs/ at the size it says, under the address given.
        var images = XDocument.Load(built).Descendants("screenshot").Select(s => s.Element("image")!).ToList();
        Assert.NotEmpty(images);
        foreach (var image in images)
        {
            Assert.StartsWith(ReleaseBuild.ScreenshotUrl, image.Value);
            var local = Path.Combine(ReleaseBuild.SourceRoot, "docs", image.Value[ReleaseBuild.ScreenshotUrl.Length..]);
            Assert.True(PngCodec.TryReadSize(File.ReadAllBytes(local), out int w, out int h), local);
            Assert.Equal(($"{w}", $"{h}"), ((string)image.Attribute("width"), (string)image.Attribute("height")));
            // Small enough for a store page: a screenshot is a picture of the game, not a photograph.
            Assert.True(new FileInfo(local).Length < 400_000, $"{local}: {new FileInfo(local).Length} bytes");
        }
    }

    [Fact]
    public void One_id_names_the_metadata_the_menu_entry_the_icons_and_the_flatpak()
    {
        var tools = ReleaseBuild.ReleaseTools;
        var metainfo = XDocument.Load(Path.Combine(tools, Id + ".metainfo.xml")).Root!;
        Assert.Equal(Id, metainfo.Element("id")!.Value);
        Assert.Equal(Id + ".desktop", metainfo.Element("launchable")!.Value);
        // Stores cut a longer summary on their tiles (and Flathub refuses one), in every language.
        Assert.All(metainfo.Elements("summary"), s => Assert.True(s.Value.Length <= 35, $"summary '{s.Value}' is {s.Value.Length} characters"));
        var entry = DesktopEntry(Path.Combine(tools, Id + ".desktop"));
        Assert.Equal(Id, entry["Icon"]);
        Assert.True(File.Exists(Path.Combine(tools, Id + ".svg")), "the icon's one source");
        Assert.Equal(metainfo.Element("provides")!.Element("binary")!.Value, entry["Exec"]);
        // The window's class, which the window test reads off the running program, is the host's default.
        Assert.Equal(new Engine.RaylibBackend.HostOptions().WindowClass, entry["StartupWMClass"]);

        // The Flatpak manifest: it cannot be built here (no runtimes), so what it says is checked instead.
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(tools, Id + ".json")));
        var m = manifest.RootElement;
        Assert.Equal(Id, m.GetProperty("app-id").GetString());
        Assert.Equal(entry["Exec"], m.GetProperty("command").GetString());
        // X11 (under Wayland through its X server: the window library speaks X11 only), the sound server,
        // the GPU, the pictures folder's own "Choovo" folder for shared drawings, and the network for the
        // grown-ups' page; nothing of the home beyond that.
        Assert.Equal(new[] { "--device=dri", "--filesystem=xdg-pictures/Choovo:create", "--share=ipc", "--share=network", "--socket=pulseaudio", "--socket=x11" },
            m.GetProperty("finish-args").EnumerateArray().Select(a => a.GetString()).Order());
        var source = m.GetProperty("modules")[0].GetProperty("sources")[0];
        Assert.Equal("dir", source.GetProperty("type").GetString());
        Assert.Equal(Path.Combine(ReleaseBuild.SourceRoot, "out", "linux-x64"), Path.GetFullPath(Path.Combine(tools, source.GetProperty("path").GetString()!)));
    }

    [ReleaseFact(false, "lintian:lintian")]
    public void The_package_passes_lintian()
    {
        var deb = Directory.GetFiles(release.Out, "choovo_*_amd64.deb").Single();
        var (exit, output) = Run("lintian", "--fail-on", "error,warning", deb);
        Assert.True(exit == 0, output);
        Assert.DoesNotMatch(new Regex(@"^[EW]: ", RegexOptions.Multiline), output);
    }

    [ReleaseFact(true, "dpkg", "apt-get", "xprop:x11-utils", "xwininfo:x11-utils", "kill")]
    public void The_package_installs_starts_from_its_menu_entry_with_the_locomotive_and_leaves_the_drawings_when_removed()
    {
        var deb = Directory.GetFiles(release.Out, "choovo_*_amd64.deb").Single();
        // What the package needs is there to be had (apt-get resolves it without installing anything).
        var (exit, output) = Run("apt-get", "install", "--simulate", "--no-install-recommends", deb);
        Assert.True(exit == 0 && output.Contains("Inst choovo"), output);

        // Installed for real by dpkg, into a root of its own rather than the machine's.
        var root = Path.Combine(release.Dir, "root");
        foreach (var d in new[] { "info", "updates", "triggers" }) Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", d));
        foreach (var f in new[] { "status", "available" }) File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", f), "");
        (exit, output) = Run("dpkg", "--root=" + root, "--force-depends", "--install", deb);
        Assert.True(exit == 0, output);
        foreach (var path in new[] { "usr/lib/choovo/Choovo", "usr/share/applications/" + Id + ".desktop", "usr/share/metainfo/" + Id + ".metainfo.xml",
                     "usr/share/icons/hicolor/512x512/apps/" + Id + ".png", "usr/share/icons/hicolor/scalable/apps/" + Id + ".svg", "usr/share/doc/choovo/copyright" })
            Assert.True(File.Exists(Path.Combine(root, path)), path);

        // The menu entry's command, found on the path as the desktop finds it.
        var entry = DesktopEntry(Path.Combine(root, "usr", "share", "applications", Id + ".desktop"));
        var command = Path.Combine(root, "usr", "bin", entry["Exec"]);
        Assert.True(File.Exists(command), $"'{entry["Exec"]}' is not in the package's /usr/bin");
        var (home, drawing, drawingBytes, prefs) = HomeWithDrawings(Path.Combine(release.Dir, "package"));
        var script = Path.Combine(release.Dir, "still.auto");
        File.WriteAllText(script, "wait 600\n");
        var psi = Game(command, home, "--autoplay", script);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using (var game = Process.Start(psi)!)
        {
            var gameOutput = Task.WhenAll(game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
            try
            {
                var window = WindowOf(game);
                var (_, cls) = Run("xprop", "-id", window, "WM_CLASS");
                Assert.Matches($"WM_CLASS\\(STRING\\) = \"[^\"]*\", \"{Regex.Escape(entry["StartupWMClass"])}\"", cls);
                var icons = WindowIcons(window, game);
                Assert.Superset(new HashSet<int> { 16, 24, 32, 48, 64, 128 }, icons.Keys.ToHashSet());
                var set = PngCodec.DecodeRgba(File.ReadAllBytes(Path.Combine(root, "usr", "share", "icons", "hicolor", "64x64", "apps", Id + ".png")), out _, out _);
                double difference = MeanDifference(icons[64], set);
                log.WriteLine($"window {window}: {cls.Trim()}; icon sizes {string.Join(", ", icons.Keys)}; 64 px against the set: {difference:0.0} levels apart");
                // The window's 64 px icon and the icon set's are the same locomotive scaled by two programs
                // (about 3 levels apart); red and blue swapped is about 15 apart, another picture more.
                Assert.True(difference < 6, $"the window's icon is not the locomotive of the icon set: {difference:0.0} levels apart");
            }
            finally
            {
                // The way a desktop's logout ends it: the normal quit, settings written.
                Run("kill", "-TERM", game.Id.ToString());
                if (!game.WaitForExit(30_000)) game.Kill(true);
            }
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: " + string.Concat(gameOutput.Result));
        }

        (exit, output) = Run("dpkg", "--root=" + root, "--purge", "choovo");
        Assert.True(exit == 0, output);
        Assert.False(Directory.Exists(Path.Combine(root, "usr", "lib", "choovo")));
        Assert.False(File.Exists(command));
        Assert.Equal(drawingBytes, File.ReadAllBytes(drawing));
        Assert.Contains("appstarted", File.ReadAllText(prefs));
    }

    [ReleaseFact(false)]
    public void The_windows_zip_holds_the_program_with_the_icon_set_inside_it()
    {
        var zip = Directory.GetFiles(release.Out, "choovo-*-win-x64.zip").Single();
        using var archive = ZipFile.OpenRead(zip);
        Assert.NotNull(archive.GetEntry("Choovo/assets/pictures/locomotive.png"));
        var exe = archive.GetEntry("Choovo/Choovo.exe");
        Assert.NotNull(exe);
        using var ms = new MemoryStream();
        using (var s = exe.Open()) s.CopyTo(ms);
        var icons = PeIcons(ms.ToArray());
        // Each of the program's icon images is, byte for byte, a PNG of the icon set made from the one drawing.
        foreach (var s in new[] { 16, 24, 32, 48, 64, 128, 256 })
        {
            var png = File.ReadAllBytes(Path.Combine(release.Out, "metadata", "icons", "hicolor", $"{s}x{s}", "apps", Id + ".png"));
            Assert.True(icons.Any(i => i.AsSpan().SequenceEqual(png)), $"Choovo.exe has no {s} px icon of the set ({icons.Count} icon images)");
        }
    }

    /// <summary>The program's top-level window, found by its process id among the display's windows (other
    /// tests' windows may share the display).</summary>
    static string WindowOf(Process game)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(game.HasExited, $"the program ended (exit {(game.HasExited ? game.ExitCode : 0)}) before its window was found");
            var (_, tree) = Run("xwininfo", "-root", "-children");
            foreach (Match m in Regex.Matches(tree, @"^\s+(0x[0-9a-f]+)", RegexOptions.Multiline))
            {
                var (_, pid) = Run("xprop", "-id", m.Groups[1].Value, "_NET_WM_PID");
                if (pid.Trim().EndsWith("= " + game.Id)) return m.Groups[1].Value;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("no window of the program appeared within 60 s");
    }

    /// <summary>The window's icon images by size, as ARGB numbers; waits for the program to set them (it
    /// does after its first frame).</summary>
    static Dictionary<int, uint[]> WindowIcons(string window, Process game)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
        {
            var (_, text) = Run("xprop", "-id", window, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
            int eq = text.IndexOf('=');
            if (eq > 0)
            {
                var n = text[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries).Select(uint.Parse).ToArray();
                var icons = new Dictionary<int, uint[]>();
                for (int i = 0; i + 2 <= n.Length;)
                {
                    int w = (int)n[i], h = (int)n[i + 1];
                    Assert.True(w == h && i + 2 + w * h <= n.Length, $"a {w}x{h} icon with {n.Length - i - 2} numbers left");
                    icons[w] = n[(i + 2)..(i + 2 + w * h)];
                    i += 2 + w * h;
                }
                return icons;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the window had no icon within 60 s of showing");
    }

    /// <summary>Mean difference per channel, 0-255, of an ARGB icon and an RGBA picture of the same size,
    /// colours weighted by their cover (a clear pixel's colour is nothing to see).</summary>
    static double MeanDifference(uint[] argb, byte[] rgba)
    {
        Assert.Equal(argb.Length * 4, rgba.Length);
        double sum = 0;
        for (int i = 0; i < argb.Length; i++)
        {
            int a = (int)(argb[i] >> 24), r = (int)(argb[i] >> 16) & 255, g = (int)(argb[i] >> 8) & 255, b = (int)argb[i] & 255;
            double a1 = a / 255.0, a2 = rgba[4 * i + 3] / 255.0;
            sum += Math.Abs(r * a1 - rgba[4 * i] * a2) + Math.Abs(g * a1 - rgba[4 * i + 1] * a2)
                + Math.Abs(b * a1 - rgba[4 * i + 2] * a2) + Math.Abs(a - rgba[4 * i + 3]);
        }
        return sum / argb.Length / 4;
    }

    /// <summary>The icon images (RT_ICON resources) of a Windows program.</summary>
    static List<byte[]> PeIcons(byte[] pe)
    {
        int U16(int o) => BitConverter.ToUInt16(pe, o);
        int U32(int o) => BitConverter.ToInt32(pe, o);
        int header = U32(0x3C);
        Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(pe, header, 4));
        int sections = U16(header + 6), optional = header + 24, optionalSize = U16(header + 20);
        int directories = optional + (U16(optional) == 0x20B ? 112 : 96);
        int resourceRva = U32(directories + 2 * 8);
        var table = Enumerable.Range(0, sections).Select(i => optional + optionalSize + 40 * i)
            .Select(s => (va: U32(s + 12), size: U32(s + 8), raw: U32(s + 20))).ToList();
        int FileOffset(int rva) { var s = table.First(t => rva >= t.va && rva < t.va + Math.Max(t.size, 1)); return rva - s.va + s.raw; }
        int root = FileOffset(resourceRva);
        IEnumerable<(int id, int offset)> Entries(int dir)
        {
            int count = U16(root + dir + 12) + U16(root + dir + 14);
            for (int i = 0; i < count; i++) yield return (U32(root + dir + 16 + 8 * i), U32(root + dir + 20 + 8 * i));
        }
        var images = new List<byte[]>();
        foreach (var (type, names) in Entries(0).Where(e => e.id == 3)) // RT_ICON
            foreach (var (_, langs) in Entries(names & 0x7FFFFFFF))
                foreach (var (_, data) in Entries(langs & 0x7FFFFFFF))
                    images.Add(pe.AsSpan(FileOffset(U32(root + data)), U32(root + data + 4)).ToArray());
        return images;
    }
}
