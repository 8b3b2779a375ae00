using System.Text.RegularExpressions;

namespace Choovo.Kiosk;

/// <summary>The kiosk's system commands on systems other than Windows, from settings.json
/// ("kioskCommands"): each action is a program followed by its arguments, handed over one by one. An
/// action left empty has no command, and the panel hides its button.</summary>
public sealed class CommandTable
{
    public string[] Reboot { get; set; } = { "systemctl", "reboot" };
    public string[] EnableFilter { get; set; } = Array.Empty<string>();
    public string[] DisableFilter { get; set; } = Array.Empty<string>();
    /// <summary>Keeps what was changed under the filter (the save button, and before a reboot).</summary>
    public string[] CommitFilter { get; set; } = Array.Empty<string>();
    public string[] Console { get; set; } = { "x-terminal-emulator" };
    /// <summary>Lists the filter's exclusions; its output is read like the Windows tool's.</summary>
    public string[] GetExclusions { get; set; } = Array.Empty<string>();
    /// <summary>Excludes a file from the filter; the volume file's path is added as the last argument.</summary>
    public string[] AddExclusion { get; set; } = Array.Empty<string>();
    /// <summary>How long a command the panel waits for may hold the window.</summary>
    public int TimeoutSeconds { get; set; } = 10;

    public static bool Has(string[] command) => command != null && command.Length > 0 && !string.IsNullOrWhiteSpace(command[0]);
}

/// <summary>The actions the panel's buttons stand for, for hiding a button that has no command.</summary>
public enum KioskAction { Reboot, EnableFilter, DisableFilter, CommitFilter, Console, SaveAndReboot }

/// <summary>What the kiosk build knows of its installation: whether it is on, its access code, where the
/// volume file lives, which commands it runs and through what. Tests replace the starter and the paths.</summary>
public static class KioskSetup
{
    /// <summary>The kiosk build is running (command line "--kiosk" or "kiosk": true in settings.json).</summary>
    public static bool IsOn;
    /// <summary>Starts every command; a recording fake in tests.</summary>
    public static IProcessStarter Processes = new SystemProcessStarter();
    /// <summary>Tests point the Windows volume file somewhere harmless.</summary>
    public static string VolumePathOverride;
    static bool codeHintLogged;

    public static void ResetStatics()
    {
        IsOn = false;
        Processes = new SystemProcessStarter();
        VolumePathOverride = null;
        codeHintLogged = false;
    }

    /// <summary>Every shared value back to its start, but the kiosk's switches, its command starter and
    /// its once-per-process check stay as they are, and the installation's settings (its language, its
    /// feeds and store hosts) apply again: the idle restart is not a new installation.</summary>
    public static void ResetAllKeepingKiosk()
    {
        bool on = IsOn, hinted = codeHintLogged, checkedOnce = Control_Panel.ChangeVolume.CheckedThisProcess;
        var processes = Processes;
        var path = VolumePathOverride;
        var volumes = Control_Panel.ChangeVolume.volumeSettings;
        Choovo.Shell.StaticState.ResetAll();
        if (ChoovoApp.Settings != null) ChoovoApp.ApplySettings();
        Control_Panel.ChangeVolume.volumeSettings = volumes;
        IsOn = on; codeHintLogged = hinted; Processes = processes; VolumePathOverride = path;
        Control_Panel.ChangeVolume.CheckedThisProcess = checkedOnce;
    }

    static Settings S => ChoovoApp.Settings ?? new Settings();

    public static bool IsWindows => Application.platform == RuntimePlatform.WindowsPlayer;
    public static string OperatingSystem => Application.operatingSystem ?? "";
    public static bool IsWindows7 => OperatingSystem.Contains("Windows 7", StringComparison.Ordinal);
    public static bool IsWindows10 => OperatingSystem.Contains("Windows 10", StringComparison.Ordinal);
    public static bool Is64Bit => OperatingSystem.Contains("64bit", StringComparison.Ordinal);

    public static CommandTable Table => S.KioskCommands ?? new CommandTable();
    public static TimeSpan Timeout => TimeSpan.FromSeconds(Math.Clamp(Table.TimeoutSeconds, 1, 600));

    /// <summary>The file the volumes live in: the fixed Windows path, or the installation's choice elsewhere.</summary>
    public static string VolumeFilePath
    {
        get
        {
            if (VolumePathOverride != null) return VolumePathOverride;
            if (IsWindows) return Control_Panel.ChangeVolume.volumePath;
            var configured = S.VolumeFile;
            if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured, Application.persistentDataPath);
            return Path.Combine(Application.persistentDataPath, "volume.json");
        }
    }

    /// <summary>The access code when it is usable: 4 to 12 digits. Anything else keeps the panel shut,
    /// and the log says once how to set one (never what was found).</summary>
    public static string AccessCode
    {
        get
        {
            var code = S.KioskCode ?? "";
            if (Regex.IsMatch(code, "^[0-9]{4,12}$")) return code;
            if (!codeHintLogged)
            {
                codeHintLogged = true;
                Debug.LogWarning(code.Length == 0
                    ? "The control panel stays shut: no access code is set. Put \"kioskCode\": \"<4 to 12 digits>\" in settings.json in the data folder."
                    : "The control panel stays shut: \"kioskCode\" in settings.json must be 4 to 12 digits.");
            }
            return null;
        }
    }

    /// <summary>Whether the panel has a command for an action (a button without one is hidden).</summary>
    public static bool HasCommand(KioskAction a)
    {
        if (IsWindows) return true;
        var t = Table;
        return a switch
        {
            KioskAction.Reboot => CommandTable.Has(t.Reboot),
            KioskAction.EnableFilter => CommandTable.Has(t.EnableFilter),
            KioskAction.DisableFilter => CommandTable.Has(t.DisableFilter),
            KioskAction.CommitFilter => CommandTable.Has(t.CommitFilter),
            KioskAction.Console => CommandTable.Has(t.Console),
            KioskAction.SaveAndReboot => CommandTable.Has(t.Reboot) && (CommandTable.Has(t.CommitFilter) || CommandTable.Has(t.EnableFilter)),
            _ => false,
        };
    }

    /// <summary>Runs a command, logging a failure to start instead of letting it reach the frame.
    /// Returns false when it could not be started, or was waited for and stopped at the timeout or for
    /// printing on without end (what it printed until then is not its answer).</summary>
    public static bool TryRun(CommandRequest r, string failurePrefix = null, bool log = true)
    {
        try
        {
            // Through the one door out: only the panel's commands after its code, and the start check, pass.
            switch (Choovo.Shell.WayOut.StartProgram(r))
            {
                case null: return false;
                case CommandOutcome.TimedOut:
                    Debug.LogWarning($"{r.Program} did not end within {r.Timeout.TotalSeconds:0} s and was stopped.");
                    return false;
                case CommandOutcome.TooMuchOutput:
                    Debug.LogWarning($"{r.Program} printed more than a tool's answer holds (1 MB) and was stopped.");
                    return false;
                default: return true;
            }
        }
        catch (Exception e)
        {
            if (log) Debug.LogError((failurePrefix ?? $"Could not start {r.Program}: ") + e.Message);
            return false;
        }
    }

    /// <summary>A request from a table entry (program, then arguments); null when the entry is empty.</summary>
    public static CommandRequest FromTable(string[] entry, params string[] extra)
    {
        if (!CommandTable.Has(entry)) return null;
        var r = new CommandRequest { Program = entry[0], Timeout = Timeout };
        r.Arguments.AddRange(entry.Skip(1));
        r.Arguments.AddRange(extra);
        return r;
    }

    /// <summary>"/c" and the words of a fixed command for cmd.exe. Each word goes over as its own argument;
    /// words with the shell's special characters are refused, so no text can turn into another command.</summary>
    public static List<string> CmdArguments(string command)
    {
        if (!SafeCommandText(command)) throw new ArgumentException($"refused to hand '{command}' to the shell");
        return FixedCmdArguments(command);
    }

    /// <summary>As <see cref="CmdArguments"/> for the program's own constants (which may name %windir%).</summary>
    internal static List<string> FixedCmdArguments(string command)
    {
        var list = new List<string> { "/c" };
        list.AddRange(command.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return list;
    }

    /// <summary>Letters, digits, spaces and the characters of plain paths and switches only.</summary>
    public static bool SafeCommandText(string s) => !string.IsNullOrWhiteSpace(s) && Regex.IsMatch(s, @"^[A-Za-z0-9 _.:\\/-]+$") && !s.Contains("..");

    /// <summary>The filter's state handed over on the command line: the argument after the last
    /// "-uwfstatus" that has one; "Unknown" without.</summary>
    public static string FilterStatus(string[] args)
    {
        string status = "Unknown";
        if (args == null) return status;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "-uwfstatus" && i + 1 < args.Length) status = args[i + 1];
        return status;
    }

    public static bool FilterEnabled(string status) => (status ?? "").ToLowerInvariant().Contains("enabled");
}
