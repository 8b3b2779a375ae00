using Choovo.Kiosk;

namespace Choovo.Shell;

/// <summary>The one door out of the child's world. Every link, store page, share sheet, file opened outside,
/// other program and ending of the app goes through here, and nothing else calls the system's opener, the
/// process starter or the quit. The doors: the grown-ups' multiplication gate (for links, shares and
/// folders; never in a kiosk, whose screen opens nothing outside the app), the kiosk's staff code (for the
/// panel's commands and its quit), and the leave sign (for ending the app off the kiosk: Escape, then
/// Escape again or its tick). A gate's answer opens the door for the one request it was asked for, or, on
/// the grown-ups' page, for the rest of that visit; a new scene closes everything again.</summary>
public static class WayOut
{
    /// <summary>The visit (runtime and scene load) whose gate or staff code was answered.</summary>
    static (Runtime rt, int load) pageVisit, staffVisit;
    // Per thread: a request a gate's answer runs (on the main thread), or the exit handler of a permitted
    // command (on the process's own thread), must not open the door for another thread meanwhile.
    [ThreadStatic] static int gateGrants, staffGrants;

    public static void ResetStatics() { pageVisit = default; staffVisit = default; }

    static (Runtime, int) ThisVisit => (Runtime.Current, Runtime.Current?.Scenes.LoadCount ?? -1);
    static bool IsThisVisit((Runtime rt, int load) v) => v.rt != null && v.rt == Runtime.Current && v.load == v.rt.Scenes.LoadCount;

    /// <summary>The grown-ups' gate was answered for what runs now, or on this visit of the grown-ups' page.</summary>
    public static bool GateAnswered => gateGrants > 0 || IsThisVisit(pageVisit);

    /// <summary>The kiosk's staff code was typed on this visit of the panel (or this runs for the kiosk's own start check).</summary>
    public static bool StaffCodeAccepted => staffGrants > 0 || IsThisVisit(staffVisit);

    /// <summary>The grown-ups' page's gate was answered: its links open until the page is left.</summary>
    public static void OpenForThisVisit() => pageVisit = ThisVisit;

    /// <summary>The panel's code was right: its commands run until the panel is left.</summary>
    public static void StaffCodeRight() => staffVisit = ThisVisit;

    /// <summary>Runs <paramref name="leave"/> once a grown-up has answered the gate: at once when it is
    /// answered, otherwise after the gate that this puts over the scene (closing it drops the request). In a
    /// kiosk nothing leaves the app at all.</summary>
    public static void ThroughGate(string what, Action leave)
    {
        if (leave == null) return;
        if (KioskSetup.IsOn)
        {
            Debug.Log($"{what}: a kiosk opens nothing outside the app.");
            return;
        }
        if (GateAnswered) { leave(); return; }
        Promo.GatePanel.Ask(() => WithGate(leave));
    }

    static void WithGate(Action a)
    {
        gateGrants++;
        try { a(); }
        finally { gateGrants--; }
    }

    /// <summary>Opens a web page or a store link (https, http, market) behind the gate; anything else is
    /// refused and logged. Off Android a store link becomes the store's web page. False when nothing was
    /// opened now (refused, or waiting for the gate).</summary>
    public static bool OpenLink(string link)
    {
        if (!Promo.SafeLinks.IsAllowed(link))
        {
            Debug.LogWarning($"Link refused (only https, http and market links are opened): '{link}'");
            return false;
        }
        if (!GateAnswered) { ThroughGate("A link", () => OpenLink(link)); return false; }
        if (KioskSetup.IsOn) return false;
        if (link.StartsWith("market:", StringComparison.OrdinalIgnoreCase) && Application.platform != RuntimePlatform.Android)
            link = Promo.SafeLinks.StoreWebPage(link);
        return Runtime.Current.Platform.OpenUrl(link);
    }

    /// <summary>Shows a folder or file of ours (the kept pictures) in the system's own viewer, behind the
    /// gate. Only an absolute path that exists is handed over, never a link or a command.</summary>
    public static bool OpenOnDesktop(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathFullyQualified(path) || path.Any(char.IsControl) || !(Directory.Exists(path) || File.Exists(path)))
        {
            Debug.LogWarning($"Not opened: '{path}' is not a folder or file of this machine.");
            return false;
        }
        if (!GateAnswered) { ThroughGate("A folder", () => OpenOnDesktop(path)); return false; }
        if (KioskSetup.IsOn) return false;
        return Runtime.Current.Platform.OpenUrl(path);
    }

    /// <summary>Starts a kiosk command: only after the staff code on this visit of the panel, or for the
    /// kiosk's own check at its start. Null when it was refused (logged), else how it went.</summary>
    public static CommandOutcome? StartProgram(CommandRequest r)
    {
        if (r == null) return null;
        if (!KioskSetup.IsOn || !StaffCodeAccepted)
        {
            Debug.LogWarning($"{r.Program} was not started: only the staff panel, after its code, starts programs.");
            return null;
        }
        // What runs when the command ends (a reboot after the commit) belongs to the same permission, on
        // whichever thread it ends.
        if (r.OnExit is { } then) r.OnExit = () => WithStaff(then);
        return KioskSetup.Processes.Run(r);
    }

    /// <summary>The kiosk's own write-filter check at its first start: not something a touch can reach,
    /// and the one time programs start without the staff code.</summary>
    public static void KioskStartCheck(Action check)
    {
        if (check != null) WithStaff(check);
    }

    static void WithStaff(Action a)
    {
        staffGrants++;
        try { a(); }
        finally { staffGrants--; }
    }

    /// <summary>How an ending of the app was asked for.</summary>
    public enum Ending
    {
        /// <summary>The leave sign was confirmed: a second Escape or its tick (never in a kiosk).</summary>
        LeaveSign,
        /// <summary>The staff panel's quit, after its code.</summary>
        StaffPanel,
    }

    /// <summary>Ends the app when the way it was asked for allows it; false (and a log line) when not.</summary>
    public static bool Quit(Ending how)
    {
        bool allowed = how switch
        {
            Ending.LeaveSign => !KioskSetup.IsOn && LeaveSign.IsShowing,
            Ending.StaffPanel => KioskSetup.IsOn && StaffCodeAccepted,
            _ => false,
        };
        if (!allowed)
        {
            Debug.LogWarning($"The app keeps running: ending it by {how} is not open here.");
            return false;
        }
        Runtime.Current.Quit();
        return true;
    }

    /// <summary>A quit button: in a kiosk it ends the app after the staff code; elsewhere it shows the leave
    /// sign, whose tick ends it.</summary>
    public static void QuitAsked()
    {
        if (KioskSetup.IsOn) Quit(Ending.StaffPanel);
        else LeaveSign.Show();
    }
}
