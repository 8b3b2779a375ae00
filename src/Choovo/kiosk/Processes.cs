using System.ComponentModel;
using System.Diagnostics;

namespace Choovo.Kiosk;

/// <summary>One system command of the kiosk: a program and its arguments, each handed to the system as
/// a separate argument (never a command line built from text), how it starts, whether the caller waits,
/// and what runs when it ends.</summary>
public sealed class CommandRequest
{
    public string Program = "";
    public List<string> Arguments = new();
    /// <summary>Handed to the system's shell to open (with its normal window), as opening it from the desktop would.</summary>
    public bool ShellStart;
    /// <summary>Direct start only: the child's window hidden / no window made at all.</summary>
    public bool HiddenWindow, NoWindow;
    /// <summary>Direct start only: standard output and error are read line by line on reader threads
    /// and handed to <see cref="OnOutput"/> and <see cref="OnError"/>; standard input is redirected too.</summary>
    public bool RedirectOutput;
    public Action<string> OnOutput, OnError;
    /// <summary>Blocks the caller until the process has ended and its streams are drained, or <see cref="Timeout"/> ran out.</summary>
    public bool Wait;
    public TimeSpan Timeout = TimeSpan.FromSeconds(10);
    /// <summary>Runs once the process has ended (possibly on another thread). Named for logs and recordings.</summary>
    public Action OnExit;
    public string OnExitName;

    /// <summary>The arguments as one line, for logs and recordings only; nothing is ever started from it.</summary>
    public string ArgumentText => string.Join(" ", Arguments);
    public override string ToString() => Arguments.Count == 0 ? Program : Program + " " + ArgumentText;
}

public enum CommandOutcome { Started, Exited, TimedOut, TooMuchOutput }

/// <summary>Starts the kiosk's commands. Throws when a command cannot be started at all; the callers log that.</summary>
public interface IProcessStarter
{
    CommandOutcome Run(CommandRequest request);
}

/// <summary>The real system. Bare program names are looked up on <see cref="SearchPath"/> alone when it
/// is given (else on the process's PATH), so that a test's stand-in programs are the only ones it can
/// start, without touching the environment of the whole test run.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    public string[] SearchPath;

    /// <summary>What a waited command may print on its two streams together, in characters. The tools'
    /// answers are a few lines; one that prints on without end (a filter gone wrong) is stopped here.</summary>
    public int MaxOutputChars = 1 << 20;

    public CommandOutcome Run(CommandRequest r)
    {
        if (string.IsNullOrWhiteSpace(r.Program)) throw new InvalidOperationException("no program given");
        var program = r.ShellStart ? r.Program : Resolve(r.Program);
        // A waited command runs in a process group of its own, so that stopping it at the timeout also
        // stops what it left running in the background (which init would otherwise adopt and keep).
        // Only for a program that is there to be run: a missing one must fail to start here, in words
        // that name it, not inside setsid.
        string groupStarter = !r.ShellStart && r.Wait && Runnable(program) ? GroupStarter() : null;
        var psi = new ProcessStartInfo(groupStarter ?? program) { UseShellExecute = r.ShellStart };
        if (groupStarter != null) psi.ArgumentList.Add(program);
        foreach (var a in r.Arguments) psi.ArgumentList.Add(a);
        if (!r.ShellStart)
        {
            psi.CreateNoWindow = r.NoWindow;
            if (r.HiddenWindow) psi.WindowStyle = ProcessWindowStyle.Hidden;
            // The command's own children (a script's sleep) still find the system's tools after the search path.
            if (SearchPath != null) psi.Environment["PATH"] = string.Join(Path.PathSeparator, SearchPath.Append(Environment.GetEnvironmentVariable("PATH") ?? ""));
            if (r.RedirectOutput)
            {
                psi.RedirectStandardOutput = psi.RedirectStandardError = psi.RedirectStandardInput = true;
            }
        }
        var p = new Process { StartInfo = psi };
        bool killed = false;
        if (r.OnExit != null)
        {
            p.EnableRaisingEvents = true;
            // A command stopped for taking too long did not finish: what follows it (a reboot) must not run.
            p.Exited += (_, _) => { if (!Volatile.Read(ref killed)) r.OnExit(); };
        }
        if (!p.Start()) { p.Dispose(); throw new InvalidOperationException($"{r.Program} was not started"); }
        if (!r.Wait)
        {
            // A started command with an exit handler keeps its process object until it ends.
            if (r.OnExit == null) p.Dispose();
            return CommandOutcome.Started;
        }
        Thread outReader = null, errReader = null;
        var budget = new OutputBudget(MaxOutputChars);
        if (r.RedirectOutput && !r.ShellStart)
        {
            p.StandardInput.Close();
            outReader = Reader(p.StandardOutput, r.OnOutput, budget, "kiosk stdout");
            errReader = Reader(p.StandardError, r.OnError, budget, "kiosk stderr");
        }
        var deadline = Stopwatch.StartNew();
        var exited = p.WaitForExitAsync();
        Task.WaitAny(new[] { exited, budget.Exceeded }, r.Timeout);
        bool ended = exited.IsCompleted && !budget.Exceeded.IsCompleted;
        // Both streams are drained before the caller reads what arrived; a grandchild holding a pipe
        // open must not hold the frame either, so the drain shares the same deadline.
        ended = ended && Join(outReader, r.Timeout - deadline.Elapsed) && Join(errReader, r.Timeout - deadline.Elapsed) && !budget.Exceeded.IsCompleted;
        if (!ended)
        {
            Volatile.Write(ref killed, true);
            if (groupStarter != null) KillGroup(p.Id);
            try { p.Kill(entireProcessTree: true); } catch (Exception) { /* it ended meanwhile */ }
            Join(outReader, TimeSpan.FromSeconds(1));
            Join(errReader, TimeSpan.FromSeconds(1));
        }
        if (r.OnExit == null) p.Dispose();
        return ended ? CommandOutcome.Exited : budget.Exceeded.IsCompleted ? CommandOutcome.TooMuchOutput : CommandOutcome.TimedOut;
    }

    static bool Join(Thread t, TimeSpan left) => t == null || t.Join(left < TimeSpan.Zero ? TimeSpan.Zero : left);

    /// <summary>The characters both streams of one command may still deliver; once spent, the command
    /// is stopped.</summary>
    sealed class OutputBudget
    {
        int left;
        readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public OutputBudget(int chars) { left = chars; }
        public Task Exceeded => done.Task;

        /// <summary>Takes up to <paramref name="wanted"/> characters; what it returns is what may be kept.</summary>
        public int Take(int wanted)
        {
            int after = Interlocked.Add(ref left, -wanted);
            if (after >= 0) return wanted;
            done.TrySetResult();
            return Math.Max(0, wanted + after);
        }
    }

    /// <summary>Lines as they come, read in blocks: a "line" without an end (a tool printing zeros) is
    /// never gathered beyond what the budget lets through.</summary>
    static Thread Reader(StreamReader stream, Action<string> sink, OutputBudget budget, string name)
    {
        var t = new Thread(() =>
        {
            try
            {
                var block = new char[4096];
                var line = new System.Text.StringBuilder();
                bool spent = false;
                int n;
                while (!spent && (n = stream.Read(block, 0, block.Length)) > 0)
                {
                    int kept = budget.Take(n);
                    spent = kept < n;
                    for (int i = 0; i < kept; i++)
                    {
                        char c = block[i];
                        if (c == '\n')
                        {
                            if (line.Length > 0 && line[^1] == '\r') line.Length--;
                            sink?.Invoke(line.ToString());
                            line.Clear();
                        }
                        else line.Append(c);
                    }
                }
                if (line.Length > 0) sink?.Invoke(line.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* the process was killed */ }
        }) { IsBackground = true, Name = name };
        t.Start();
        return t;
    }

    /// <summary>The system's setsid, which starts a program as the leader of a new session and process
    /// group (without a fork of its own, so the process started is the program); null where there is none.</summary>
    static string GroupStarter()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        foreach (var candidate in new[] { "/usr/bin/setsid", "/bin/setsid" })
            if (File.Exists(candidate)) return candidate;
        return null;
    }

    static bool Runnable(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (!Path.IsPathRooted(path) || !File.Exists(path)) return false;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int SysKill(int pid, int signal);

    static void KillGroup(int leader)
    {
        try { SysKill(-leader, 9); } catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    string Resolve(string program)
    {
        if (program.Contains('/') || program.Contains('\\') || Path.IsPathRooted(program)) return program;
        var dirs = SearchPath ?? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var d in dirs)
        {
            var full = Path.Combine(d, program);
            if (File.Exists(full)) return full;
            if (OperatingSystem.IsWindows() && File.Exists(full + ".exe")) return full + ".exe";
        }
        // Left to the system, whose error then names the program.
        if (SearchPath != null) throw new Win32Exception(2, $"'{program}' was not found on the search path");
        return program;
    }
}
