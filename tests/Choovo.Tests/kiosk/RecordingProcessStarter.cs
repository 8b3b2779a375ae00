using Choovo.Kiosk;

namespace Choovo.Tests.Kiosk;

/// <summary>Records every command instead of running it. Output lines for a program can be scripted;
/// exit handlers run at once, as if the command had ended straight away.</summary>
public sealed class RecordingProcessStarter : IProcessStarter
{
    public readonly List<CommandRequest> Started = new();
    /// <summary>Lines the command "prints" on its two streams, by program and first arguments.</summary>
    public Func<CommandRequest, (string[] stdout, string[] stderr)> Output = _ => (Array.Empty<string>(), Array.Empty<string>());
    /// <summary>When it returns an exception for a command, that command "cannot be started".</summary>
    public Func<CommandRequest, Exception> Failure = _ => null;
    public bool RunExitHandlers = true;

    public CommandOutcome Run(CommandRequest r)
    {
        lock (Started) Started.Add(r);
        var fail = Failure(r);
        if (fail != null) throw fail;
        if (r.RedirectOutput)
        {
            var (o, e) = Output(r);
            foreach (var l in o) r.OnOutput?.Invoke(l);
            foreach (var l in e) r.OnError?.Invoke(l);
        }
        if (RunExitHandlers) r.OnExit?.Invoke();
        return r.Wait ? CommandOutcome.Exited : CommandOutcome.Started;
    }

    /// <summary>What was run, as "program args | shell/direct | wait/nowait | exit handler" lines.</summary>
    public IEnumerable<string> Lines
    {
        get { lock (Started) return Started.Select(Describe).ToList(); }
    }

    public static string Describe(CommandRequest r) =>
        $"{r.Program} | {r.ArgumentText} | {(r.ShellStart ? "shell" : "direct")} | {(r.Wait ? "wait" : "nowait")} | {r.OnExitName ?? "-"}";
}
