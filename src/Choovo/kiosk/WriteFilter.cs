using System.Text.RegularExpressions;
using Choovo.Kiosk;

namespace Choovo.Kiosk
{
    /// <summary>Every system command of the kiosk, built as requests. On Windows the fixed table of the
    /// write-filter tools, cmd.exe and shutdown.exe; elsewhere the installation's table from settings.json
    /// (an action without a command gives null: nothing runs and its button is hidden).</summary>
    public static class WriteFilterCommands
    {
        public const string Windows7CommitCommand = "ewfmgr.exe c: -commit";

        static CommandRequest Shell(string program, List<string> args, bool wait = false) =>
            new() { Program = program, Arguments = args, ShellStart = true, Wait = wait, Timeout = KioskSetup.Timeout };

        static List<string> Args(params string[] a) => a.ToList();

        static string DataFolderTool(string relative) => Application.persistentDataPath + relative;

        /// <summary>The path the exclusion check looks for in the tool's answer (and adds when missing).</summary>
        public static string ExcludedPath => KioskSetup.IsWindows ? Control_Panel.ChangeVolume.volumePath : KioskSetup.VolumeFilePath;

        public static CommandRequest EnableFilter() => KioskSetup.IsWindows
            ? Shell(DataFolderTool("/../Tools/EnableUWF.exe"), Args())
            : KioskSetup.FromTable(KioskSetup.Table.EnableFilter);

        public static CommandRequest DisableFilter() => KioskSetup.IsWindows
            ? Shell(DataFolderTool("/../Tools/DisableUWF.exe"), Args())
            : KioskSetup.FromTable(KioskSetup.Table.DisableFilter);

        public static CommandRequest Reboot() => KioskSetup.IsWindows
            ? Shell("shutdown.exe", Args("/r", "/t", "0"))
            : KioskSetup.FromTable(KioskSetup.Table.Reboot);

        /// <summary>cmd.exe /c with a fixed command of the scene. Elsewhere the two commands the panel
        /// uses map onto the table (commit, enable); any other text runs nothing.</summary>
        public static CommandRequest Cmd(string processString)
        {
            if (KioskSetup.IsWindows) return Shell("cmd.exe", KioskSetup.CmdArguments(processString));
            var t = KioskSetup.Table;
            return processString switch
            {
                Windows7CommitCommand => KioskSetup.FromTable(t.CommitFilter),
                "uwfmgr.exe filter enable" => KioskSetup.FromTable(t.EnableFilter),
                _ => null,
            };
        }

        /// <summary>A batch file beside the program, hidden. Only a plain file name is accepted.</summary>
        public static CommandRequest Batch(string batchFile)
        {
            if (!KioskSetup.IsWindows) return null;
            if (batchFile == null || !Regex.IsMatch(batchFile, @"^[A-Za-z0-9_-]+(\.[A-Za-z0-9_-]+)*\.(bat|cmd)$"))
                throw new ArgumentException($"refused batch file name '{batchFile}'");
            return new CommandRequest
            {
                Program = @"C:\Windows\system32\cmd.exe",
                Arguments = Args("/c", AppContext.BaseDirectory + batchFile),
                HiddenWindow = true, NoWindow = false, Timeout = KioskSetup.Timeout,
            };
        }

        public static CommandRequest GetExclusions()
        {
            if (!KioskSetup.IsWindows)
            {
                var r = KioskSetup.FromTable(KioskSetup.Table.GetExclusions);
                if (r != null) { r.RedirectOutput = true; r.NoWindow = true; r.Wait = true; }
                return r;
            }
            var tool = KioskSetup.Is64Bit ? @"%windir%\sysnative\uwfmgr" : "uwfmgr";
            return new CommandRequest
            {
                Program = "cmd.exe",
                Arguments = KioskSetup.FixedCmdArguments(tool + " file get-exclusions C:"),
                NoWindow = true, RedirectOutput = true, Wait = true, Timeout = KioskSetup.Timeout,
            };
        }

        public static CommandRequest AddExclusion()
        {
            if (!KioskSetup.IsWindows)
            {
                var r = KioskSetup.FromTable(KioskSetup.Table.AddExclusion, KioskSetup.VolumeFilePath);
                if (r != null) r.Wait = true;
                return r;
            }
            var tool = KioskSetup.Is64Bit ? @"%windir%\sysnative\uwfmgr" : @"%windir%\System32\uwfmgr";
            return Shell("cmd.exe", KioskSetup.FixedCmdArguments(tool + " file add-exclusion " + Control_Panel.ChangeVolume.volumePath), wait: true);
        }

        /// <summary>The reboot that follows the exclusion and the commit.</summary>
        public static CommandRequest RebootAfterExit()
        {
            if (!KioskSetup.IsWindows)
            {
                var r = KioskSetup.FromTable(KioskSetup.Table.Reboot);
                if (r != null) r.Wait = true;
                return r;
            }
            return Shell("cmd.exe", KioskSetup.FixedCmdArguments("shutdown /r /t 0"), wait: true);
        }

        public static CommandRequest Windows7Commit(bool wait) => Shell("cmd.exe", KioskSetup.FixedCmdArguments(Windows7CommitCommand), wait);

        public static CommandRequest SaveCommit() => KioskSetup.IsWindows
            ? Shell("ewfmgr.exe", Args("c:", "-commit"))
            : KioskSetup.FromTable(KioskSetup.Table.CommitFilter);

        public static CommandRequest Console() => KioskSetup.IsWindows
            ? Shell(DataFolderTool("/../cmder/Cmder.exe"), Args())
            : KioskSetup.FromTable(KioskSetup.Table.Console);
    }
}

namespace Control_Panel
{
    /// <summary>The panel's system buttons: filter on and off, reboot, fixed commands through cmd.exe
    /// (with a reboot when they end), batch files beside the program.</summary>
    public class RunBatch : Component
    {
        public void UWFEnable() => RunLogged(WriteFilterCommands.EnableFilter());
        public void UWFDisable() => RunLogged(WriteFilterCommands.DisableFilter());
        public void Reboot() => Run(WriteFilterCommands.Reboot());

        public void RebootEvent(object sender, EventArgs e) => Run(WriteFilterCommands.Reboot());

        public void ExecuteCMDProcessWithReboot(string processString)
        {
            var r = Build(() => WriteFilterCommands.Cmd(processString));
            if (r == null) return;
            r.OnExit = () => RebootEvent(this, EventArgs.Empty);
            r.OnExitName = nameof(RebootEvent);
            Run(r);
        }

        public void ExecuteCMDProcessWithoutReboot(string processString) => Run(Build(() => WriteFilterCommands.Cmd(processString)));

        public void Click(string batchFile) => Run(Build(() => WriteFilterCommands.Batch(batchFile)));

        static CommandRequest Build(Func<CommandRequest> make)
        {
            try { return make(); }
            catch (ArgumentException e) { Debug.LogError(e.Message); return null; }
        }

        static void RunLogged(CommandRequest r)
        {
            if (r == null) return;
            Debug.Log(r.Program);
            KioskSetup.TryRun(r);
        }

        static void Run(CommandRequest r) { if (r != null) KioskSetup.TryRun(r); }
    }

    /// <summary>Tells the scene whether the filter is on, from the launcher's "-uwfstatus".</summary>
    public class UWFManager : Component
    {
        public readonly UIEvent<object> onUWFEnabled = new();
        public readonly UIEvent<object> onUWFDisabled = new();

        protected override void Start()
        {
            if (KioskSetup.FilterEnabled(KioskSetup.FilterStatus(Application.GetCommandLineArgs()))) onUWFEnabled.Invoke(null);
            else onUWFDisabled.Invoke(null);
        }
    }

    /// <summary>"UWF Status: ..." on its label; with the filter on, the warning shows and what would be
    /// lost at the next reboot (the volumes, enabling again) is greyed out; with it off, disabling is.</summary>
    public class DisplayUWFStatus : Component
    {
        public GameObject warningText;
        public Slider slider1, slider2;
        public Button disableUWFButton, enableUWFButton;
        public Button[] volumeButtons = Array.Empty<Button>();

        protected override void Start()
        {
            var status = KioskSetup.FilterStatus(Application.GetCommandLineArgs());
            var label = GetComponent<Text>();
            if (label != null) label.text = "UWF Status: " + status;
            if (KioskSetup.FilterEnabled(status))
            {
                warningText?.SetActive(true);
                if (slider1 != null) slider1.interactable = false;
                if (slider2 != null) slider2.interactable = false;
                if (enableUWFButton != null) enableUWFButton.interactable = false;
                foreach (var b in volumeButtons) if (b != null) b.interactable = false;
            }
            else if (disableUWFButton != null) disableUWFButton.interactable = false;
        }
    }

    /// <summary>Save and reboot: on Windows 7 commits the filter, elsewhere enables it, then reboots.</summary>
    public class SaveAndReboot : Component
    {
        public Button saveAndRebootButton;
        public const string windows7String = "Windows 7";
        public const string applyChangesCommand = "ewfmgr.exe c: -commit";
        public const string enableUWFCommand = "uwfmgr.exe filter enable";
        public RunBatch runBatch;

        protected override void Start()
        {
            saveAndRebootButton = GetComponent<Button>();
            runBatch = GetComponent<RunBatch>();
            if (saveAndRebootButton == null || runBatch == null) return;
            string command = Application.operatingSystem.Contains(windows7String, StringComparison.Ordinal) ? applyChangesCommand : enableUWFCommand;
            saveAndRebootButton.onClick.AddListener(() => runBatch.ExecuteCMDProcessWithReboot(command));
        }
    }

    /// <summary>Hides its object on Windows 7.</summary>
    public class HideOnWin7 : Component
    {
        public const string win7String = "Windows 7";
        protected override void Start()
        {
            if (Application.operatingSystem.Contains(win7String, StringComparison.Ordinal)) gameObject.SetActive(false);
        }
    }

    /// <summary>Opens the console for staff.</summary>
    public class OpenCLI : Component
    {
        public void Click()
        {
            var r = WriteFilterCommands.Console();
            if (r == null) return;
            Debug.Log(r.Program);
            KioskSetup.TryRun(r);
        }
    }

    /// <summary>Hides its object when this installation has no command for the action.</summary>
    public class HideWithoutCommand : Component
    {
        public KioskAction action;
        protected override void Start()
        {
            if (!KioskSetup.HasCommand(action)) gameObject.SetActive(false);
        }
    }
}
