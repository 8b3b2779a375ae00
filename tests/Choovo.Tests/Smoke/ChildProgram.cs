using System.Diagnostics;
using System.Text;

namespace Choovo.Tests.Smoke;

/// <summary>The real program (or a tool) in a child process, started the way a desktop session starts it
/// and never left behind by the test that started it.
/// <list type="bullet">
/// <item>Both output streams are read as they come: a pipe nobody reads fills at 64 KB and then holds the
/// child at its next write, which looks like a hang of the program.</item>
/// <item>Every signal starts at its default action. A test run started with a signal ignored (a job
/// started by nohup or by a supervisor) hands that on to every child, and the runtime keeps an ignored
/// signal ignored, so a hangup sent to the program would do nothing.</item>
/// <item>The picture cache goes to a folder of the test's own: children of other builds (another checkout,
/// the release build) would otherwise remove one another's caches in the user's home.</item>
/// <item>Disposing it ends the process and its children if they still run, so that a failed test leaves
/// no program running beside the next ones.</item>
/// </list></summary>
public sealed class ChildProgram : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();
    readonly ManualResetEventSlim outDone = new(), errDone = new();

    ChildProgram(ProcessStartInfo psi)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Collect(stdout, outDone, e.Data);
        process.ErrorDataReceived += (_, e) => Collect(stderr, errDone, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    static void Collect(StringBuilder into, ManualResetEventSlim done, string line)
    {
        if (line == null) { done.Set(); return; }
        lock (into) into.Append(line).Append('\n');
    }

    /// <summary>Starts <c>dotnet Choovo.dll</c> from the test's output folder (see <see cref="AppInfo"/>).</summary>
    public static ChildProgram App(string scratch, IDictionary<string, string> env, params string[] args) => Start(AppInfo(scratch, env, args));

    /// <summary>How to start <c>dotnet Choovo.dll</c> with <paramref name="args"/>; <paramref name="env"/> sets
    /// variables (a null value removes one). The picture cache goes under <paramref name="scratch"/>.</summary>
    public static ProcessStartInfo AppInfo(string scratch, IDictionary<string, string> env, params string[] args)
    {
        var psi = Command("dotnet", new[] { Path.Combine(AppContext.BaseDirectory, "Choovo.dll") }.Concat(args));
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(scratch, "cache");
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return psi;
    }

    /// <summary>How to start any program with every signal at its default action; its environment can be
    /// set on the result before <see cref="Start"/>.</summary>
    public static ProcessStartInfo Command(string program, IEnumerable<string> args)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsLinux())
        {
            psi = new ProcessStartInfo("env");
            psi.ArgumentList.Add("--default-signal");
            psi.ArgumentList.Add(program);
        }
        else psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static ChildProgram Start(ProcessStartInfo psi) => new(psi);

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }
    /// <summary>Both streams, for failure messages.</summary>
    public string Output => Stdout + Stderr;

    /// <summary>Waits for the process to end and then for what it printed (a grandchild that keeps a
    /// stream open may hold that back: never longer than a few seconds more).</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        outDone.Wait(TimeSpan.FromSeconds(5));
        errDone.Wait(TimeSpan.FromSeconds(5));
        return true;
    }

    /// <summary>Waits for the end, and fails the test with what the program printed when it does not come.</summary>
    public int Finish(TimeSpan timeout, string what = "the program")
    {
        if (!WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"{what} did not end within {timeout.TotalSeconds:0} s: {Output}");
        }
        return ExitCode;
    }

    /// <summary>Sends a signal by name (TERM, HUP, ...), as a session or the system would.</summary>
    public void Signal(string name)
    {
        using var k = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, Id.ToString() }, UseShellExecute = false })!;
        k.WaitForExit();
    }

    /// <summary>The signals this process ignores, read from the system (Linux only: 0 elsewhere).</summary>
    public ulong IgnoredSignals()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var line = File.ReadLines($"/proc/{Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
            return line == null ? 0 : Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        }
        catch (IOException) { return 0; }
    }

    void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
