namespace Choovo;

/// <summary>SIGTERM, SIGHUP and SIGINT (logout, shutdown, a closed terminal, Ctrl+C) end the app the normal
/// way at the next frame, so that the drawing is kept and the settings are written, instead of the
/// runtime's immediate exit. A logout sends two signals at once (SIGTERM, then SIGHUP as the terminal
/// goes): that second one must not cut the keeping short, so only a third signal, or one that comes
/// after <see cref="Grace"/>, ends the process at once. Where the handlers cannot be set up (a limit on
/// threads), the app runs on without them and says so once.</summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long after the first signal the normal quit is left to finish undisturbed.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    readonly List<System.Runtime.InteropServices.PosixSignalRegistration> registrations = new();
    readonly System.Diagnostics.Stopwatch sinceFirst = new();
    int count;
    volatile bool received;

    public bool Received => received;

    public QuitSignals(Action<string> warn = null)
    {
        foreach (var sig in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(sig, ctx =>
                {
                    lock (sinceFirst)
                    {
                        if (count++ == 0) sinceFirst.Start();
                        ctx.Cancel = Cancels(count, sinceFirst.Elapsed);
                    }
                    received = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
            catch (Exception e)
            {
                // The handlers run on a thread of the runtime's own, which a thread limit can keep from
                // starting (a TypeInitializationException): every later signal would fail the same way.
                warn?.Invoke($"Quit signals are not handled (the system refused what they need: {(e.InnerException ?? e).GetType().Name}): a logout or a closed terminal ends the app without keeping the drawing first.");
                break;
            }
        }
    }

    /// <summary>Whether signal number <paramref name="count"/> (1 for the first), coming
    /// <paramref name="sinceFirst"/> after the first, waits for the normal quit (true) or ends the process at once.</summary>
    public static bool Cancels(int count, TimeSpan sinceFirst) => count <= 2 && (count == 1 || sinceFirst < Grace);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
