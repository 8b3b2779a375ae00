/*
 * Checks how the kiosk drives the Windows write filter tools, using a fake process runner in place
 * of real processes. Each start is recorded as one text line of program, arguments, shell or
 * direct, wait or nowait, and exit handler, and the first class compares those lines for the
 * buttons and for the check that adds the volume file to the exclusions. The fake runs exit
 * handlers too, so a reboot appears as the line after the command that causes it. The second class
 * follows the -uwfstatus argument from its parsing to the panel's controls and UWFManager's
 * events.
 */
using System.ComponentModel;
using Choovo.Kiosk;
using Control_Panel;

namespace Choovo.Tests.Kiosk;

public class WindowsCommandTableTests
{
    /// <summary>
    /// sysnative is the alias through which a 32-bit process on 64-bit Windows reaches the real
    /// System32 instead of being redirected to SysWOW64. A 32-bit Windows has no such alias, so the
    /// Win10x86 row expects System32.
    /// </summary>
    const string AddExclusion64 = @"cmd.exe | /c %windir%\sysnative\uwfmgr file add-exclusion C:\Users\Public\volume.json | shell | wait | RebootOnExit";
    const string RebootAfter = "cmd.exe | /c shutdown /r /t 0 | shell | wait | -";

    /// <summary>
    /// The app has no scene, so the list holds the commands that act itself causes and lines[0] is
    /// its first. Output returns a pair, standard output and then standard error: the given lines
    /// answer get-exclusions, and other commands print nothing.
    /// </summary>
    static List<string> Run(string os, Action<KioskApp> act, string[] getExclusionsOutput = null)
    {
        var k = new KioskApp(os, scene: null);
        k.Processes.Output = r => r.ArgumentText.Contains("get-exclusions") ? (getExclusionsOutput ?? Array.Empty<string>(), Array.Empty<string>()) : (Array.Empty<string>(), Array.Empty<string>());
        act(k);
        return k.Commands.ToList();
    }

    static RunBatch Batch() => new GameObject("Batch").AddComponent<RunBatch>();

    /// <summary>
    /// A row holds the simulated Windows, an action name for the switch in the test below, and the
    /// expected record. Its last field also tells that test which reboot line, if any, must come
    /// second.
    /// </summary>
    public static TheoryData<string, string, string> Table => new()
    {
        { KioskApp.Win10, "enable", DataTool("/../Tools/EnableUWF.exe") + " |  | shell | nowait | -" },
        { KioskApp.Win10, "disable", DataTool("/../Tools/DisableUWF.exe") + " |  | shell | nowait | -" },
        { KioskApp.Win10, "reboot", "shutdown.exe | /r /t 0 | shell | nowait | -" },
        { KioskApp.Win10, "cmd-reboot", "cmd.exe | /c ewfmgr.exe c: -commit | shell | nowait | RebootEvent" },
        { KioskApp.Win10, "cmd", "cmd.exe | /c uwfmgr.exe filter enable | shell | nowait | -" },
        { KioskApp.Win10, "batch", @"C:\Windows\system32\cmd.exe | /c " + AppContext.BaseDirectory + "tools.bat | direct | nowait | -" },
        { KioskApp.Win10, "check", @"cmd.exe | /c %windir%\sysnative\uwfmgr file get-exclusions C: | direct | wait | -" },
        { KioskApp.Win10x86, "check", "cmd.exe | /c uwfmgr file get-exclusions C: | direct | wait | -" },
        { KioskApp.Win10, "add", AddExclusion64 },
        { KioskApp.Win10x86, "add", @"cmd.exe | /c %windir%\System32\uwfmgr file add-exclusion C:\Users\Public\volume.json | shell | wait | RebootOnExit" },
        { KioskApp.Win10, "save", "ewfmgr.exe | c: -commit | shell | nowait | -" },
        { KioskApp.Win10, "console", DataTool("/../cmder/Cmder.exe") + " |  | shell | nowait | -" },
        { KioskApp.Win7, "panel-commit", "cmd.exe | /c ewfmgr.exe c: -commit | shell | nowait | RebootOnExit" },
    };

    // Every fake platform has a data folder of its own: the row names it and the test fills it in.
    static string DataTool(string relative) => "{data}" + relative;

    [Theory]
    [MemberData(nameof(Table))]
    public void EveryCommandIsTheTablesProgramArgumentsStartWaitAndExitHandler(string os, string action, string expected)
    {
        var lines = Run(os, k =>
        {
            var b = Batch();
            switch (action)
            {
                case "enable": b.UWFEnable(); break;
                case "disable": b.UWFDisable(); break;
                case "reboot": b.Reboot(); break;
                case "cmd-reboot": b.ExecuteCMDProcessWithReboot("ewfmgr.exe c: -commit"); break;
                case "cmd": b.ExecuteCMDProcessWithoutReboot("uwfmgr.exe filter enable"); break;
                case "batch": b.Click("tools.bat"); break;
                case "check": b.gameObject.AddComponent<ChangeVolume>().CheckUWFException(); break;
                case "add": b.gameObject.AddComponent<ChangeVolume>().AddUWFException(); break;
                case "save": b.gameObject.AddComponent<SaveSettings>().Save(); break;
                case "console": b.gameObject.AddComponent<OpenCLI>().Click(); break;
                case "panel-commit": b.gameObject.AddComponent<ChangeVolume>().CommitAndReboot(); break;
            }
        });
        // The path is filled in after Run, because Run creates the KioskApp whose data folder
        // Application.persistentDataPath then returns.
        expected = expected.Replace("{data}", Application.persistentDataPath);
        Assert.Equal(expected, lines[0]);
        // Exit handlers that reboot do so with the table's reboot command.
        if (expected.EndsWith("RebootEvent")) Assert.Equal("shutdown.exe | /r /t 0 | shell | nowait | -", lines[1]);
        // RebootEvent starts shutdown.exe itself and does not wait, while RebootOnExit goes
        // through cmd.exe and waits, so the two need different second lines.
        if (expected.EndsWith("RebootOnExit")) Assert.Equal(RebootAfter, lines[1]);
    }

    [Fact]
    public void TheDirectStartsAskForTheirWindowAndStreamOptions()
    {
        // The text record leaves out the window and stream options, so they are read from the
        // start requests, which lie in Started in the order of the calls.
        Run(KioskApp.Win10, k =>
        {
            Batch().Click("tools.bat");
            new GameObject("cv").AddComponent<ChangeVolume>().CheckUWFException();
            var batch = k.Processes.Started[0];
            Assert.True(batch.HiddenWindow && !batch.NoWindow && !batch.RedirectOutput && !batch.ShellStart);
            var check = k.Processes.Started[1];
            // .NET can redirect a process's output only when it is started without the shell, so
            // reading the tool's answer depends on the direct start.
            Assert.True(check.NoWindow && check.RedirectOutput && check.Wait && !check.ShellStart);
        });
    }

    /// <summary>
    /// Letter case is ignored throughout. The file is added when the output mentions a session,
    /// does not contain the volume path, and holds neither "denied" nor "not". NUL characters are
    /// dropped first, because UTF-16 text read byte by byte has one after each letter; "Current
    /// Session" spelled that way still counts as a working tool. Empty output mentions no session,
    /// so it adds nothing.
    /// </summary>
    [Theory]
    [InlineData("Exclusions:\n  C:\\USERS\\PUBLIC\\VOLUME.JSON", false)]
    [InlineData("c:\\users\\public\\volume.json\nsession", false)]
    [InlineData("Access is DENIED.\nsession", false)]
    [InlineData("'uwfmgr' is not recognized as an internal or external command", false)]
    [InlineData("Current Session Settings\nFILE EXCLUSIONS", true)]
    [InlineData("C\0u\0r\0r\0e\0n\0t\0 \0S\0e\0s\0s\0i\0o\0n\0", true)]
    [InlineData("d\0e\0n\0i\0e\0d\0\nsession", false)]
    [InlineData("", false)]
    [InlineData("Next Session Settings: nothing listed", false)] // "nothing" holds "not": the tool's other answer
    public void TheExclusionCheckAddsTheFileAndRebootsOnlyForAWorkingToolThatDoesNotListIt(string output, bool adds)
    {
        var lines = Run(KioskApp.Win10, _ => new GameObject("cv").AddComponent<ChangeVolume>().CheckUWFException(), output.Split('\n'));
        Assert.StartsWith("cmd.exe | /c %windir%\\sysnative\\uwfmgr file get-exclusions C:", lines[0]);
        // The exclusion must be added before the reboot, which comes from that command's exit
        // handler, since a new exclusion takes effect after a restart.
        if (adds) Assert.Equal(new[] { AddExclusion64, RebootAfter }, lines.Skip(1));
        else Assert.Single(lines);
    }

    [Fact]
    public void LinesFromBothStreamsGoIntoOneListSkippingEmptyAndLoneNulLines()
    {
        ChangeVolume cv = null;
        var k = new KioskApp(KioskApp.Win10, scene: null);
        // A line that is empty or exactly one NUL is skipped, so the line of two NULs still
        // reaches outputList. outputString ends each kept line with a newline and has its NULs
        // removed, which turns that last entry into an empty line.
        k.Processes.Output = _ => (new[] { "out 1", "", "\0", "out 2" }, new[] { "err 1", "\0\0" });
        cv = new GameObject("cv").AddComponent<ChangeVolume>();
        cv.CheckUWFException();
        Assert.Equal(new[] { "out 1", "out 2", "err 1", "\0\0" }, cv.outputList);
        Assert.Equal("out 1\nout 2\nerr 1\n\n", cv.outputString);
    }

    [Fact]
    public void ACommandThatCannotStartIsLoggedAndNothingElseHappens()
    {
        var k = new KioskApp(KioskApp.Win10, scene: null);
        // This is the exception Process.Start throws when the program is missing; 2 is the Windows
        // code for a file not found.
        k.Processes.Failure = _ => new Win32Exception(2, "The system cannot find the file specified");
        var cv = new GameObject("cv").AddComponent<ChangeVolume>();
        cv.CheckUWFException();
        Batch().Reboot();
        new GameObject("s").AddComponent<SaveSettings>().Save();
        // Three starts are attempted. The expected lines belong to the exclusion check and to
        // Reboot, in that order, and Save contributes none with this text.
        Assert.Equal(new[]
        {
            "Unable to launch app: The system cannot find the file specified",
            "Could not start shutdown.exe: The system cannot find the file specified",
        }, k.App.Log.Where(m => m.Contains("find the file")));
    }

    /// <summary>
    /// The rows are refused for different reasons: a command separator after the name, a path that
    /// climbs out of the folder, a rooted path, and an extension other than .bat. The second call
    /// appends a pipe, which ExecuteCMDProcessWithReboot must refuse as well. The empty list shows
    /// that no reboot was started either.
    /// </summary>
    [Theory]
    [InlineData("tools.bat & shutdown /s")]
    [InlineData("..\\..\\evil.bat")]
    [InlineData("C:\\other\\x.bat")]
    [InlineData("x.exe")]
    public void OnlyAPlainBatchFileNameIsHandedToTheShell(string batchFile)
    {
        var lines = Run(KioskApp.Win10, _ =>
        {
            Batch().Click(batchFile);
            Batch().ExecuteCMDProcessWithReboot(batchFile + " | del x");
        });
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(KioskApp.Win7, "cmd.exe | /c ewfmgr.exe c: -commit | shell | nowait | RebootEvent")]
    [InlineData(KioskApp.Win10, "cmd.exe | /c uwfmgr.exe filter enable | shell | nowait | RebootEvent")]
    public void SaveAndRebootCommitsOnWindows7AndEnablesTheFilterElsewhereThenReboots(string os, string command)
    {
        var k = new KioskApp(os, scene: "ControlPanel");
        k.OpenPanel();
        // Starting the app and opening the panel can record commands of their own, such as the
        // exclusion check. Clearing them leaves just what the button causes.
        k.Processes.Started.Clear();
        k.Tap("SaveAndReboot");
        Assert.Equal(new[] { command, "shutdown.exe | /r /t 0 | shell | nowait | -" }, k.Commands);
    }
}

public class FilterStatusTests
{
    /// <summary>
    /// The status is the argument right after the switch, whose case must match, and a later pair
    /// replaces an earlier one. A bare switch at the end has no value to take, so "first" stays.
    /// With two switches and then "x", the first pair gives "-uwfstatus", then that same argument
    /// is read as a switch and the result is "x".
    /// </summary>
    [Theory]
    [InlineData("Unknown", new string[0])]
    [InlineData("Unknown", new[] { "--kiosk", "-uwfstatus" })]
    [InlineData("ENABLED", new[] { "-uwfstatus", "ENABLED" })]
    [InlineData("Disabled", new[] { "x", "-uwfstatus", "Disabled", "--kiosk" })]
    [InlineData("second", new[] { "-uwfstatus", "first", "-uwfstatus", "second" })]
    [InlineData("first", new[] { "-uwfstatus", "first", "-uwfstatus" })]
    [InlineData("Unknown", new[] { "-UWFSTATUS", "ENABLED" })]
    [InlineData("x", new[] { "-uwfstatus", "-uwfstatus", "x" })] // the walk goes on from the value
    public void TheLastSwitchWithAValueGivesTheStatus(string status, string[] args) =>
        Assert.Equal(status, KioskSetup.FilterStatus(args));

    /// <summary>
    /// The null row starts without the switch, so the status is Unknown and the panel treats the
    /// filter as not enabled. An enabled filter greys the volume controls and the enable button,
    /// while Reboot stays usable in both states.
    /// </summary>
    [Theory]
    [InlineData("ENABLED", true)]
    [InlineData("Disabled", false)]
    [InlineData(null, false)]
    public void ThePanelShowsTheStatusAndGreysWhatTheFilterStateForbids(string status, bool enabled)
    {
        var args = status == null ? new[] { "--kiosk" } : new[] { "--kiosk", "-uwfstatus", status };
        var k = new KioskApp(KioskApp.Win10, scene: "ControlPanel", args: args);
        k.OpenPanel();
        k.App.Frame();
        Assert.Equal("UWF Status: " + (status ?? "Unknown"), k.Obj("UWFStatus").GetComponent<Text>().text);
        Assert.Equal(enabled, k.Obj("FilterWarning").activeSelf);
        bool Usable(string n) => k.Obj(n).GetComponent<Button>().interactable;
        Assert.Equal(!enabled, Usable("EnableFilter"));
        Assert.Equal(enabled, Usable("DisableFilter"));
        Assert.Equal(!enabled, Usable("MusicPlus") && Usable("EffectsMinus"));
        Assert.Equal(!enabled, k.Obj("MusicSlider").GetComponent<Slider>().interactable);
        Assert.True(Usable("Reboot"));
    }

    [Fact]
    public void UWFManagerTellsTheSceneOnceAtStart()
    {
        // "Enabled now" counts as on, so the status need not equal one fixed word, and having no
        // status at all counts as off.
        foreach (var (args, expect) in new[] { (new[] { "-uwfstatus", "Enabled now" }, "on"), (new[] { "-uwfstatus", "off" }, "off"), (Array.Empty<string>(), "off") })
        {
            var k = new KioskApp(KioskApp.Win10, scene: null, args: args);
            var seen = new List<string>();
            var m = new GameObject("m").AddComponent<UWFManager>();
            // The listeners are attached after the component is created but before the first
            // frame, so the event must not be raised until then. Running three frames shows that
            // it is not repeated.
            m.onUWFEnabled.AddListener(_ => seen.Add("on"));
            m.onUWFDisabled.AddListener(_ => seen.Add("off"));
            k.App.Frame(3);
            Assert.Equal(new[] { expect }, seen);
        }
    }
}
