/*
 * Drives the kiosk's command code against small shell scripts and checks what was started, in what
 * order, and how the output was used. A test writes its scripts into its own folder, calls App()
 * to put the watched real starter in place, then acts through ChangeVolume or RunBatch. Two
 * records show the outcome: marks.txt, which the scripts append to, and the starter's Started
 * list. App() must come before the panel action, since it replaces the recording starter that
 * KioskApp installs. The second class starts no real program and checks the command table:
 * defaults, effect on the buttons, loading from settings.json.
 */
using System.Diagnostics;
using Choovo.Kiosk;
using Control_Panel;

namespace Choovo.Tests.Kiosk;

/// <summary>The process code for real: stand-in programs (shell scripts) in a folder that is the test's own
/// search path print lines with NULs on both streams, sleep and exit with codes, so that the reader
/// threads, the waits, the timeout and the exit handlers all run. Nothing outside that folder can be
/// started, so no test ever reaches a real reboot.</summary>
public sealed class LinuxCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so scripts and marks of one
    /// case never reach another.
    /// </summary>
    readonly string bin = Directory.CreateTempSubdirectory("choovo-standins").FullName;
    string Marks => Path.Combine(bin, "marks.txt");

    /// <summary>
    /// Cleanup is best effort: a folder that cannot be deleted must not turn a passed test into a
    /// failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(bin, true); } catch { } }

    /// <summary>
    /// The name has to equal the first element of a command in the table that App() builds, because
    /// that is what the starter looks up in the folder.
    /// </summary>
    void StandIn(string name, string body)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit the system would refuse to start the script.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>A stand-in that notes its name and arguments, one call a line.</summary>
    void Recorder(string name, int exitCode = 0) => StandIn(name, $"echo \"{name} $*\" >> '{Marks}'\nexit {exitCode}");

    /// <summary>
    /// Waits until the marks file holds at least the given number of lines, for 10 seconds at most.
    /// On a timeout it returns what is there instead of throwing, so the caller's comparison shows
    /// which commands are missing. Lines beyond the number are returned too and make an exact
    /// comparison fail.
    /// </summary>
    string[] MarkLines(int atLeast)
    {
        // Exit handlers run on another thread: give them a moment.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (File.Exists(Marks) && File.ReadAllLines(Marks).Length >= atLeast) break;
            Thread.Sleep(20);
        }
        return File.Exists(Marks) ? File.ReadAllLines(Marks) : Array.Empty<string>();
    }

    /// <summary>The real starter, noting each program as it is started: once a panel action returns,
    /// every command it started is in <see cref="Started"/>, so "nothing was started" needs no waiting.</summary>
    sealed class Watching : IProcessStarter
    {
        public readonly SystemProcessStarter Real;
        public readonly List<string> Started = new();
        public Watching(string bin) { Real = new SystemProcessStarter { SearchPath = new[] { bin } }; }
        public CommandOutcome Run(CommandRequest r)
        {
            // Noted before the start, so a program that cannot be started is listed as well. The
            // lock is needed because an exit handler on another thread may start the next command.
            lock (Started) Started.Add(r.ToString());
            return Real.Run(r);
        }
    }

    /// <summary>
    /// Null until App() has run.
    /// </summary>
    Watching starter;

    /// <summary>
    /// Builds the app without a scene, which makes KioskApp take the staff code as already typed.
    /// The table replaces the default one whole: the commands not named here stay empty, and the
    /// empty Console removes the default terminal.
    /// </summary>
    KioskApp App(int timeoutSeconds = 10)
    {
        var k = new KioskApp(KioskApp.Linux, scene: null, settings: s => s.KioskCommands = new CommandTable
        {
            Reboot = new[] { "fake-reboot", "now" },
            GetExclusions = new[] { "fake-filter", "list", "--all" },
            AddExclusion = new[] { "fake-filter", "exclude" },
            EnableFilter = new[] { "fake-filter", "enable" },
            Console = Array.Empty<string>(),
            TimeoutSeconds = timeoutSeconds,
        });
        // Has to follow the constructor, which sets KioskSetup.Processes to its own recording
        // starter.
        KioskSetup.Processes = starter = new Watching(bin);
        return k;
    }

    /// <summary>
    /// The script prints a NUL after each character, as two-byte text looks when read byte by byte.
    /// "Next Session" can be found in the output only once the NULs are gone. The list command ends
    /// with code 3, and the exclusion is added all the same.
    /// </summary>
    [Fact]
    public void OutputWithNulsOnBothStreamsLeadsToTheExclusionAndThenTheReboot()
    {
        Recorder("fake-reboot");
        StandIn("fake-filter", $$"""
            if [ "$1" = "list" ]; then
              printf 'F\000i\000l\000e\000 \000e\000x\000c\000l\000u\000s\000i\000o\000n\000s\000\n\000\n'
              sleep 0.2
              printf 'N\000e\000x\000t\000 \000S\000e\000s\000s\000i\000o\000n\000\n' >&2
              exit 3
            fi
            echo "fake-filter $*" >> '{{Marks}}'
            """);
        var k = App();
        var cv = new GameObject("cv").AddComponent<ChangeVolume>();
        cv.CheckUWFException();
        Assert.True(cv.outputString.Contains("Next Session"), string.Join("\n", k.App.Log) + "|" + cv.outputString);
        Assert.DoesNotContain('\0', cv.outputString);
        // The list call leaves no mark, as the script exits before its echo. That leaves two
        // lines, and their order shows that the reboot waited for the exclusion.
        Assert.Equal(new[] { "fake-filter exclude " + k.VolumePath, "fake-reboot now" }, MarkLines(2));
    }

    /// <summary>
    /// All three outputs contain the word session, like the one above that does lead to an
    /// exclusion, so something else must hold it back: the file already listed, "denied" on the
    /// error stream, or "not" on the normal one.
    /// </summary>
    [Theory]
    [InlineData("printf '%s\\n' 'Session' 'VOLUME' >&2; echo '{path}'", "lists the file")]
    [InlineData("echo 'permission denied' >&2; echo session; exit 1", "denied")]
    [InlineData("echo 'session' ; echo 'not permitted'; exit 4", "not")]
    public void OutputThatListsTheFileOrShowsAnErrorAddsNothing(string script, string why)
    {
        Recorder("fake-reboot");
        var k = App();
        // Written after App() because the script needs the volume path. The path is printed in
        // capitals, so the file must be recognised whatever its case.
        StandIn("fake-filter", "if [ \"$1\" = list ]; then " + script.Replace("{path}", k.VolumePath.ToUpperInvariant()) + "; exit 0; fi\n" + $"echo \"fake-filter $*\" >> '{Marks}'");
        new GameObject("cv").AddComponent<ChangeVolume>().CheckUWFException();
        Assert.Equal(new[] { "fake-filter list --all" }, starter.Started);
        Assert.False(File.Exists(Marks), why);
    }

    /// <summary>
    /// The two streams are read at the same time, so how their lines mix is not fixed. Only the
    /// total of 2 x 3000 lines and the order within a stream can be checked.
    /// </summary>
    [Fact]
    public void ManyLinesOnBothStreamsAllArriveInTheOneList()
    {
        StandIn("fake-filter", "i=0; while [ $i -lt 3000 ]; do echo \"out $i\"; echo \"err $i\" >&2; i=$((i+1)); done");
        App();
        var cv = new GameObject("cv").AddComponent<ChangeVolume>();
        cv.CheckUWFException();
        Assert.Equal(6000, cv.outputList.Count);
        Assert.Equal(3000, cv.outputList.Count(l => l.StartsWith("err ")));
        // Each stream's lines keep their order.
        Assert.Equal(Enumerable.Range(0, 3000).Select(i => "out " + i), cv.outputList.Where(l => l.StartsWith("out ")));
    }

    [Fact]
    public void ACheckThatHangsIsStoppedAtTheTimeoutAndAddsNothing()
    {
        Recorder("fake-reboot");
        // The script and its sleep note their process numbers; had either lived on, the script's last line
        // would have added the exclusion after all.
        var pids = Path.Combine(bin, "pids.txt");
        // $$ is the script's own process number and $! that of the background sleep, so pids.txt
        // gets two lines. The wait keeps the script from reaching its last line while the sleep
        // lives.
        StandIn("fake-filter", $"if [ \"$1\" = list ]; then echo $$ >> '{pids}'; echo session; sleep 30 & echo $! >> '{pids}'; wait; fi\necho \"fake-filter $*\" >> '{Marks}'");
        var k = App(timeoutSeconds: 1);
        var sw = Stopwatch.StartNew();
        new GameObject("cv").AddComponent<ChangeVolume>().CheckUWFException();
        // Well above the 1 second timeout and well below the 30 second sleep, so passing means
        // that the timeout ended the wait, not the script.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(8), $"the frame was held {sw.Elapsed.TotalSeconds:0.0} s");
        Assert.True(k.App.Log.Any(m => m.Contains("did not end within 1 s")), string.Join("\n", k.App.Log));
        Assert.Equal(new[] { "fake-filter list --all" }, starter.Started);
        var running = File.ReadAllLines(pids).Select(int.Parse).ToArray();
        Assert.Equal(2, running.Length);
        // Gone, not merely waited for: then nothing of the script can still write.
        var clock = Stopwatch.StartNew();
        while (running.Any(Alive) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        Assert.False(running.Any(Alive), "the timed-out check or its sleep still runs");
        Assert.False(File.Exists(Marks));
    }

    /// <summary>The process exists and is not a zombie waiting to be reaped.</summary>
    static bool Alive(int pid)
    {
        // The stat line reads "number (name) state ...", so "812 (sleep) S 811" splits to a part
        // that starts with S, which counts as alive. A zombie has Z there and can run nothing
        // more. For a process that is gone the file cannot be read, which gives false.
        try { return !File.ReadAllText($"/proc/{pid}/stat").Split(") ")[1].StartsWith('Z'); }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// No script is written, so neither program exists on the search path. The check and the reboot
    /// report this with different messages, and an exception escaping from either would fail the
    /// test.
    /// </summary>
    [Fact]
    public void AProgramThatIsNotThereIsLoggedAndThePanelGoesOn()
    {
        var k = App();
        new GameObject("cv").AddComponent<ChangeVolume>().CheckUWFException();
        Assert.Contains(k.App.Log, m => m.StartsWith("Unable to launch app: ") && m.Contains("fake-filter"));
        new GameObject("rb").AddComponent<RunBatch>().Reboot();
        Assert.Contains(k.App.Log, m => m.StartsWith("Could not start fake-reboot"));
    }

    [Fact]
    public void ArgumentsReachTheProgramAsTheyAreNeverThroughAShell()
    {
        // One bracketed line per argument: had "a b" been split or the star expanded, the number
        // of lines or their text would differ.
        StandIn("fake-filter", $"for a in \"$@\"; do echo \"[$a]\" >> '{Marks}'; done");
        var k = App();
        // Replaced after the app was built, which works because the command is taken from the
        // settings when the button's action runs.
        ChoovoApp.Settings.KioskCommands.EnableFilter = new[] { "fake-filter", "a b", "$(touch x)", "; echo hi", "*" };
        new GameObject("rb").AddComponent<RunBatch>().UWFEnable();
        Assert.Equal(new[] { "[a b]", "[$(touch x)]", "[; echo hi]", "[*]" }, MarkLines(4));
        Assert.False(File.Exists(Path.Combine(bin, "x")));
    }

    /// <summary>
    /// The filter command ends with code 2 and the reboot still follows. No listener is added here,
    /// so the click reaches the commands only through what the components hook up themselves.
    /// </summary>
    [Fact]
    public void TheSaveAndRebootButtonRunsTheEnableCommandThenTheReboot()
    {
        Recorder("fake-reboot");
        Recorder("fake-filter", exitCode: 2);
        var k = App();
        var go = new GameObject("SaveAndReboot");
        go.AddComponent<Button>();
        go.AddComponent<RunBatch>();
        go.AddComponent<SaveAndReboot>();
        k.App.Frame(2);
        go.GetComponent<Button>().onClick.Invoke();
        Assert.Equal(new[] { "fake-filter enable", "fake-reboot now" }, MarkLines(2));
    }
}

public class LinuxCommandTableTests
{
    [Fact]
    public void TheDefaultTableRebootsWithSystemctlAndOpensATerminalAndHasNoFilter()
    {
        var t = new CommandTable();
        Assert.Equal(new[] { "systemctl", "reboot" }, t.Reboot);
        Assert.Equal(new[] { "x-terminal-emulator" }, t.Console);
        // Joined into one sequence, a single word in any of the five commands fails the check.
        // Concat throws on null, so "no command" has to be an empty array.
        Assert.Empty(t.EnableFilter.Concat(t.DisableFilter).Concat(t.CommitFilter).Concat(t.GetExclusions).Concat(t.AddExclusion));
    }

    /// <summary>
    /// Reboot and Console come from the default table and EnableFilter is set here, while the other
    /// filter commands stay empty, and their buttons must be hidden.
    /// </summary>
    [Fact]
    public void AnActionWithoutACommandHidesItsButton()
    {
        var k = new KioskApp(KioskApp.Linux, scene: "ControlPanel", settings: s => s.KioskCommands.EnableFilter = new[] { "overlayroot-enable" });
        // activeInHierarchy is true only if the parents are active too, so the code has to be
        // typed before a button can count as shown.
        k.OpenPanel();
        k.App.Frame();
        bool Shown(string n) => k.Obj(n).activeInHierarchy;
        Assert.True(Shown("EnableFilter") && Shown("Reboot") && Shown("Console") && Shown("SaveAndReboot"));
        Assert.False(Shown("DisableFilter") || Shown("SaveSettings"));
    }

    /// <summary>
    /// The empty console list must replace the default terminal command rather than count as not
    /// given. The code must stay out of the settings' text form, which could end up in a log.
    /// </summary>
    [Fact]
    public void TheTableIsReadFromSettingsJson()
    {
        var dir = Directory.CreateTempSubdirectory("choovo-settings").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), """
            { "kiosk": true, "kioskCode": "2468", "volumeFile": "/srv/kiosk/volume.json",
              "kioskCommands": { "reboot": ["sudo", "-n", "reboot"], "console": [], "timeoutSeconds": 4 } }
            """);
        var s = Settings.Load(dir, null);
        Assert.True(s.Kiosk);
        Assert.Equal(new[] { "sudo", "-n", "reboot" }, s.KioskCommands.Reboot);
        Assert.Empty(s.KioskCommands.Console);
        Assert.Equal(4, s.KioskCommands.TimeoutSeconds);
        Assert.Equal("/srv/kiosk/volume.json", s.VolumeFile);
        Assert.DoesNotContain("2468", s.ToString());
    }
}
