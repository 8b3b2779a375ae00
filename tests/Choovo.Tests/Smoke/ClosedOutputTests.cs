namespace Choovo.Tests.Smoke;

/// <summary>The real program started with its standard output or error closed (">&amp;-", as a launcher
/// or a service manager may start it): printing must never end it.</summary>
public sealed class ClosedOutputTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-closed").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    /// <summary>Runs the program through the shell, which closes the stream <paramref name="close"/>
    /// (">&amp;-" or "2>&amp;-") before the program starts; the other stream is read.</summary>
    (int exit, string other) Run(string close, params string[] args)
    {
        var psi = ChildProgram.Command("/bin/sh", new[] { "-c", $"exec \"$@\" {close}", "sh", "dotnet", Path.Combine(AppContext.BaseDirectory, "Choovo.dll") }.Concat(args));
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dir, "cache");
        using var p = ChildProgram.Start(psi);
        int exit = p.Finish(TimeSpan.FromSeconds(90));
        return (exit, p.Output);
    }

    [Theory]
    [InlineData(">&-", 0, "--help")]
    [InlineData(">&-", 0, "--headless", "--frames", "3")]
    [InlineData("2>&-", 2, "--no-such-option")]
    [InlineData("2>&-", 0, "--headless", "--frames", "3", "--lang", "de")]
    public void With_a_stream_closed_the_program_ends_as_it_would_have(string close, int expected, params string[] args)
    {
        var (exit, other) = Run(close, args.Concat(new[] { "--data", Path.Combine(dir, "data") }).ToArray());
        Assert.True(exit == expected, $"exit {exit}: {other}");
        Assert.DoesNotContain("Unhandled exception", other);
    }

    [DisplayFact]
    public void With_standard_output_closed_the_window_prints_its_figures_into_nothing_and_quits_normally()
    {
        var (exit, other) = Run(">&-", "--data", Path.Combine(dir, "data"), "--frames", "30", "--stats", "--startup-time");
        Assert.True(exit == 0, $"exit {exit}: {other}");
        Assert.DoesNotContain("Unhandled exception", other);
    }
}
