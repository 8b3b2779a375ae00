using Choovo.Tests.Smoke;

namespace Choovo.Tests.Kiosk;

/// <summary>The shipped kiosk script in a real window: the hidden corners, the code, the sliders, the back
/// button, and an Escape on the way that must not end the kiosk.</summary>
public sealed class KioskSmokeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-kiosk-smoke").FullName;

    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    [DisplayTheory]
    [InlineData("{\"kiosk\": true, \"kioskCode\": \"4711\"}")]
    // A code written as a number, next to a value of the wrong type: once the normal build, padlock and store links.
    [InlineData("{\"kiosk\": true, \"kioskCode\": 4711, \"IsFree\": \"yes\"}")]
    public void ThePanelScriptRunsToItsEndInTheKioskWindow(string settings)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        var script = "key escape\n" + File.ReadAllText(ShippedScriptTests.ScriptPath("kiosk-panel.auto")).Replace("shot kiosk-", "shot " + dir + "/kiosk-");
        var scriptPath = Path.Combine(dir, "panel.auto");
        File.WriteAllText(scriptPath, script);
        using var p = ChildProgram.App(dir, null, "--data", data, "--seed", "1", "--autoplay", scriptPath);
        int exit = p.Finish(TimeSpan.FromSeconds(90), "the kiosk's script");
        var output = p.Output;
        Assert.True(exit == 0, $"exit {exit}: {output}");
        Assert.True(File.Exists(Path.Combine(dir, "kiosk-back.png")), "the script stopped early: " + output);
        Assert.Equal("{\"musicVolume\":12.0,\"sfxVolume\":", File.ReadAllText(Path.Combine(data, "volume.json"))[..32]);
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.DoesNotContain("4711", log);
        Assert.Equal(settings.Contains("IsFree"), log.Contains("\"IsFree\" ignored"));
    }
}
